/*
 * A named, tagged holder of components that always has a transform, from which the hierarchy is
 * walked. Construction registers the object with the current game's ObjectRegistry and scenes.
 * Added components are attached and listed here, then handed to the registry, which wakes them at
 * once or when the current build ends. Activity changes also go through the registry, which
 * updates the cached state down the tree. Lookups skip destroyed components and match by type
 * test, so base classes and interfaces work too.
 */
namespace Smashyard.Engine.Objects;

/// <summary>An object in a scene: a name, a tag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal bool activeSelfField = true;
    /// <summary>
    /// Cached result of this object's own switch combined with its parents';
    /// ObjectRegistry.RefreshActive recomputes it.
    /// </summary>
    internal bool activeInHierarchyField = true;
    internal Scene? sceneField;
    private string nameField;

    public GameObject(string name = "GameObject") : this(name, rectTransform: false) { }

    /// <summary>Creates an object; UI elements get a <see cref="UI.RectTransform"/>.</summary>
    public GameObject(string name, bool rectTransform)
    {
        nameField = name;
        var ctx = GameContext.Current;
        transform = rectTransform ? new UI.RectTransform() : new Transform();
        transform.Attach(this);
        // Listed directly, without ComponentAdded, so GetComponent can find the transform but
        // construction does not wake it.
        components.Add(transform);
        ctx.Objects.Add(this);
        ctx.Scenes.AddRoot(this);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        // Outside a build each component wakes before the next is added, so an Awake cannot find
        // the types later in the list.
        foreach (var t in componentTypes) AddComponent(t);
    }

    public override string name { get => nameField; set => nameField = value ?? ""; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }
    public UI.RectTransform? rectTransform => transform as UI.RectTransform;
    public bool activeSelf => activeSelfField;
    public bool activeInHierarchy => activeInHierarchyField && !destroyed;
    /// <summary>
    /// Read from the root, so a child reports its root's scene and not its own field.
    /// </summary>
    public Scene? scene => transform.root.gameObject.sceneField;
    public GameObject gameObject => this;
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (activeSelfField == value || destroyed) return;
        activeSelfField = value;
        // Under an inactive parent the switch is remembered, but the object stays inactive in the
        // hierarchy.
        GameContext.Current.Objects.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(GameContext.Current.Objects.Factory.Create<T>());

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"cannot create {type}"));
        return AddComponentInstance(c);
    }

    /// <summary>Adds a component and sets its fields before it wakes, the way a scene would.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        var ctx = GameContext.Current;
        // Holds back waking until setup has run. Inside an outer build, waking waits for the
        // outermost EndBuild.
        ctx.Objects.BeginBuild();
        try
        {
            var c = AddComponent<T>();
            setup(c);
            // The component is returned before the finally block wakes it, but the caller receives
            // it afterwards.
            return c;
        }
        finally { ctx.Objects.EndBuild(); }
    }

    private Component AddComponentInstance(Component c)
    {
        // Owner and list entry come first because ComponentAdded may run Awake immediately, and
        // Awake may look up its own object and components.
        c.Attach(this);
        components.Add(c);
        GameContext.Current.Objects.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree unless inactive ones are included. The search
        // is depth-first: own components, then each child's subtree in order.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // One list is passed down the recursion, so results come parent first and no lists are
        // merged.
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (!c.destroyed && c is T t) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and climbs to the root, without checking whether the objects are
        // active.
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// The registry's find functions skip inactive objects; a name with slashes is followed as a
    /// path through children.
    /// </summary>
    public static GameObject? Find(string name) => GameContext.Current.Objects.FindByName(name);
    public static GameObject? FindWithTag(string tag) => GameContext.Current.Objects.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => GameContext.Current.Objects.FindAllWithTag(tag);
}
