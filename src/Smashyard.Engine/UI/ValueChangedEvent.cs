/*
 * Keeps the listeners in a list and calls them from an array copy, rebuilt on the next Invoke
 * after a change.
 */
namespace Smashyard.Engine.UI;

/// <summary>The listeners of a control's value, called in the order they were added.</summary>
public sealed class ValueChangedEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = Array.Empty<Action<T>>();
    private bool dirty;

    public void AddListener(Action<T> a) { listeners.Add(a); dirty = true; }
    public void RemoveListener(Action<T> a) { if (listeners.Remove(a)) dirty = true; }
    public void RemoveAllListeners() { listeners.Clear(); dirty = true; }
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        // Listeners may add or remove others, or invoke again, during the loop; this round still
        // runs its own array.
        var run = snapshot;
        foreach (var l in run) l(value);
    }
}
