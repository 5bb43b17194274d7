namespace Smashyard.Engine.UI;

/// <summary>The listeners of a control's event, called in the order they were added.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> listeners = new();
    // A listener may add or remove listeners while the event runs; the snapshot keeps the walk stable
    // and is only rebuilt after a change, so invoking costs no allocation.
    private Action[] snapshot = Array.Empty<Action>();
    private bool dirty;

    public void AddListener(Action a) { listeners.Add(a); dirty = true; }
    public void RemoveListener(Action a) { if (listeners.Remove(a)) dirty = true; }
    public void RemoveAllListeners() { listeners.Clear(); dirty = true; }
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        var run = snapshot;
        foreach (var l in run) l();
    }
}
