namespace Smashyard.Engine.UI;

/// <summary>The listeners of a control's event, called in the order they were added.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        foreach (var l in listeners.ToArray()) l();
    }
}
