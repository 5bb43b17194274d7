namespace Smashyard.Engine.UI;

/// <summary>Pointer and keyboard handling of the canvases of one game.</summary>
public sealed class UISystem
{
    private readonly GameContext ctx;
    internal UISystem(GameContext ctx) { this.ctx = ctx; }
    internal void ProcessInput() { }
}
