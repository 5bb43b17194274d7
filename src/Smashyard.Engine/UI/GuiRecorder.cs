namespace Smashyard.Engine.UI;

/// <summary>Immediate-mode drawing of the OnGUI pass, recorded for the host (and for tests).</summary>
public sealed class GuiRecorder
{
    internal void BeginFrame() { }
}
