using Smashyard.Engine;

namespace Smashyard.Game.Content;

/// <summary>Builds the objects of sound and presentation that the boot scene holds (they survive scene loads).</summary>
public static class PresentationObjects
{
    /// <summary>The sound manager object, tagged "Sound", with its audio sources and clips.</summary>
    public static GameObject CreateSoundManager()
    {
        var go = new GameObject("SoundManager") { tag = "Sound" };
        go.AddComponent<SoundManager>();
        return go;
    }
}
