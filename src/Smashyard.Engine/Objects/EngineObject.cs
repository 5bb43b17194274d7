using System.Numerics;

namespace Smashyard.Engine.Objects;

/// <summary>
/// Base of objects and components. A destroyed object compares equal to null and converts to false,
/// so game code can test references the way it tests missing ones.
/// </summary>
public abstract class EngineObject
{
    internal ObjectFlags flags;
    /// <summary>The object a component is attached to. Declared here, beside the flags, so that a behaviour
    /// packs into the fewest bytes (the runtime does not fill a base class's padding with derived fields).</summary>
    private protected GameObject? owner;

    internal bool destroyed
    {
        get => (flags & ObjectFlags.Destroyed) != 0;
        set => Set(ObjectFlags.Destroyed, value);
    }

    internal bool destroyQueued
    {
        get => (flags & ObjectFlags.DestroyQueued) != 0;
        set => Set(ObjectFlags.DestroyQueued, value);
    }

    internal void Set(ObjectFlags f, bool on) => flags = on ? flags | f : flags & ~f;

    public abstract string name { get; set; }

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed, bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => name;

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        GameContext.Current.Objects.QueueDestroy(obj, delay);
    }

    /// <summary>Keeps the object (its root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null || go.destroyed) return;
        GameContext.Current.Scenes.MakePersistent(go.transform.root.gameObject);
    }

    public static GameObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity, null);
    public static GameObject Instantiate(Template template, Transform? parent) => Instantiate(template, Vector3.Zero, Quaternion.Identity, parent, worldSpace: false);
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) => Instantiate(template, position, rotation, null);

    /// <summary>Builds a new copy of the template in the active scene and wakes its components.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent, bool worldSpace = true)
    {
        var ctx = GameContext.Current;
        ctx.Objects.BeginBuild();
        GameObject root;
        try
        {
            root = template.Build();
            if (parent is not null) root.transform.SetParent(parent, false);
            if (worldSpace) root.transform.SetPositionAndRotation(position, rotation);
            else { root.transform.localPosition = position; root.transform.localRotation = rotation; }
        }
        finally
        {
            ctx.Objects.EndBuild();
        }
        return root;
    }

    public static T? FindObjectOfType<T>() where T : Component => GameContext.Current.Objects.FindObjectOfType<T>();
    public static List<T> FindObjectsOfType<T>() where T : Component => GameContext.Current.Objects.FindObjectsOfType<T>();
}
