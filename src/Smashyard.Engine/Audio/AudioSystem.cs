namespace Smashyard.Engine.Audio;

/// <summary>The sound of one game: sources, the global pause, the device if there is one.</summary>
public sealed class AudioSystem
{
    internal void Update(float realDelta, float scaledDelta) { }
}
