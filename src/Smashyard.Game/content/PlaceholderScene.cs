using Smashyard.Engine;

namespace Smashyard.Game.Content;

/// <summary>Stands in for a scene whose content is not built yet, and says so.</summary>
public sealed class PlaceholderScene : Behaviour
{
    public string sceneName = "";

    public static void Build(string sceneName)
    {
        var go = new GameObject("Placeholder");
        go.AddComponent<PlaceholderScene>(p => p.sceneName = sceneName);
    }

    protected override void Awake() => Debug.Log($"Scene '{sceneName}' is a placeholder: its content is not built yet.");
}
