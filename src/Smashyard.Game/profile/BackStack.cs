
namespace Smashyard.Game;

/// <summary>The open menu panels, last opened on top. One stack per game, shared by every menu component.</summary>
public sealed class BackStack
{
    private readonly List<GameObject> panels = new();

    /// <summary>The stack of the running game.</summary>
    public static BackStack stack => GameContext.Current.Slot<BackStack>();

    public int Count => panels.Count;

    public void Push(GameObject panel) => panels.Add(panel);

    /// <summary>Removes and returns the top panel; null when the stack is empty.</summary>
    public GameObject? Pop()
    {
        if (panels.Count == 0) return null;
        var top = panels[^1];
        panels.RemoveAt(panels.Count - 1);
        return top;
    }

    public GameObject? Peek() => panels.Count == 0 ? null : panels[^1];

    public void Clear() => panels.Clear();
}
