/*
 * Pairs a scene's fixed name and build position with its live root list, which SceneManagerState
 * edits; GetRootGameObjects returns a copy, so callers can't alter that list.
 */
namespace Smashyard.Engine.Scenes;

/// <summary>A loaded scene: its name, build position and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> GetRootGameObjects() => roots.ToArray();
    public override string ToString() => name;
}
