namespace Smashyard.Engine.Raylib;

/// <summary>Plays the game's audio sources on the sound device, when there is one.</summary>
public sealed class RaylibAudio : IDisposable
{
    public RaylibAudio(GameContext ctx) { }
    /// <summary>Called once per frame after the game frame ran.</summary>
    public void Update() { }
    public void Dispose() { }
}
