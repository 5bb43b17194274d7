/*
 * Base for whatever sits on a GameObject. Name, tag, transform and component lookups are passed on
 * to that owner, while lifecycle state lives in the inherited flags word. ObjectRegistry drives
 * the lifecycle: it sets awoken and live, and sends the messages through the internal Call
 * methods.
 */
namespace Smashyard.Engine.Objects;

/// <summary>Something attached to a GameObject. Lifecycle messages are overridden as protected methods.</summary>
public abstract class Component : EngineObject
{
    internal bool awoken
    {
        get => (flags & ObjectFlags.Awoken) != 0;
        set => Set(ObjectFlags.Awoken, value);
    }

    /// <summary>Awake ran and OnEnable ran last (not OnDisable).</summary>
    internal bool live
    {
        get => (flags & ObjectFlags.Live) != 0;
        // The registry changes this before calling OnEnable or OnDisable, so a refresh triggered
        // from inside the message does not send it again.
        set => Set(ObjectFlags.Live, value);
    }

    /// <summary>
    /// Must run before the registry sees the component, since waking reads gameObject, which throws
    /// without an owner. Constructors run earlier still, so they cannot use gameObject or
    /// transform.
    /// </summary>
    internal void Attach(GameObject go) => owner = go;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Whether this component itself is switched on (behaviours can be switched off).</summary>
    internal virtual bool EnabledSelf => true;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>
    /// These wrappers let the registry call the protected messages, which subclasses override.
    /// </summary>
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
}
