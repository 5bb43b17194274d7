using System.Collections.Concurrent;
using System.Reflection;
using Smashyard.Engine.Physics;

namespace Smashyard.Engine.Objects;

/// <summary>
/// The objects of one game and the bookkeeping of their lifecycle: waking, enabling, the per-frame
/// message lists, deferred destruction and the find functions.
/// </summary>
public sealed class ObjectRegistry
{
    private const int FixedSlot = 0, UpdateSlot = 1, LateSlot = 2, GuiSlot = 3;
    private static readonly ConcurrentDictionary<Type, CallbackMask> masks = new();

    private readonly GameContext ctx;
    private readonly List<GameObject> all = new(256);

    /// <summary>A behaviour that hears collision stay (or exit) messages has woken in this game; until then the physics skips making them.</summary>
    internal bool HearsCollisionStay { get; private set; }
    internal bool HearsCollisionExit { get; private set; }
    private readonly BehaviourList fixedList = new(FixedSlot), updateList = new(UpdateSlot), lateList = new(LateSlot), guiList = new(GuiSlot);
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Component> pendingAwake = new();
    private readonly Stack<int> buildStarts = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject Obj, float At)> delayed = new();
    private int buildDepth;
    internal readonly ComponentFactory Factory = new();

    internal ObjectRegistry(GameContext ctx) { this.ctx = ctx; }

    public IReadOnlyList<GameObject> All => all;
    public bool IsBuilding => buildDepth > 0;

    internal void Add(GameObject go) => all.Add(go);

    /// <summary>Objects created until the matching EndBuild wake together, after their fields are set.</summary>
    public void BeginBuild()
    {
        // A build begun while an earlier one is still waking its objects (an Awake that instantiates) wakes only
        // its own objects; the earlier build's later objects keep their turn.
        if (buildDepth++ == 0) buildStarts.Push(pendingAwake.Count);
    }

    public void EndBuild()
    {
        if (--buildDepth > 0) return;
        buildDepth = 0;
        int from = buildStarts.Count > 0 ? buildStarts.Pop() : 0;
        for (int i = from; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            if (!c.destroyed && !c.awoken && c.gameObject.activeInHierarchy) Wake(c);
        }
        if (from < pendingAwake.Count) pendingAwake.RemoveRange(from, pendingAwake.Count - from);
    }

    internal void ComponentAdded(Component c)
    {
        if (buildDepth > 0) pendingAwake.Add(c);
        else if (c.gameObject.activeInHierarchy) Wake(c);
    }

    internal static CallbackMask MaskOf(Type t) => masks.GetOrAdd(t, static type =>
    {
        var m = CallbackMask.None;
        if (Overrides(type, "FixedUpdate")) m |= CallbackMask.FixedUpdate;
        if (Overrides(type, "Update")) m |= CallbackMask.Update;
        if (Overrides(type, "LateUpdate")) m |= CallbackMask.LateUpdate;
        if (Overrides(type, "OnGUI")) m |= CallbackMask.OnGUI;
        if (Overrides(type, "Start")) m |= CallbackMask.Start;
        if (Overrides(type, "OnCollisionEnter") || Overrides(type, "OnCollisionStay") || Overrides(type, "OnCollisionExit", typeof(Collision)))
            m |= CallbackMask.Collision;
        if (Overrides(type, "OnCollisionStay")) m |= CallbackMask.CollisionStay;
        if (Overrides(type, "OnCollisionExit", typeof(Collision))) m |= CallbackMask.CollisionExit;
        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit"))
            m |= CallbackMask.Trigger;
        return m;
    });

    private static bool Overrides(Type type, string method, Type? arg = null)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var mi in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (mi.Name == method && mi.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }

    private void Wake(Component c)
    {
        if (c.awoken) return;
        c.awoken = true;
        if (c is Behaviour b)
        {
            var m = MaskOf(b.GetType());
            b.mask = m; // keeps the frame and message bits; the stay and exit bits are read here only
            if ((m & CallbackMask.CollisionStay) != 0) HearsCollisionStay = true;
            if ((m & CallbackMask.CollisionExit) != 0) HearsCollisionExit = true;
        }
        try { c.CallAwake(); } catch (Exception e) { Report(c, "Awake", e); }
        if (!c.destroyed) RefreshLive(c, fromDeactivation: false);
    }

    /// <summary>Brings a component's enabled state in line with its object and switch.</summary>
    internal void RefreshLive(Component c, bool fromDeactivation)
    {
        bool shouldLive = c.awoken && !c.destroyed && c.gameObject.activeInHierarchy && c.EnabledSelf;
        if (shouldLive && !c.live)
        {
            c.live = true;
            if (c is Behaviour b) Register(b);
            try { c.CallOnEnable(); } catch (Exception e) { Report(c, "OnEnable", e); }
        }
        else if (!shouldLive && c.live)
        {
            c.live = false;
            if (c is Behaviour b) Unregister(b);
            try { c.CallOnDisable(); } catch (Exception e) { Report(c, "OnDisable", e); }
        }
        if (fromDeactivation && c is Behaviour beh) ctx.Coroutines.StopAll(beh);
    }

    internal void RefreshActive(GameObject go)
    {
        var parent = go.transform.parent;
        bool active = go.activeSelfField && (parent is null || parent.gameObject.activeInHierarchyField);
        bool changed = active != go.activeInHierarchyField;
        go.activeInHierarchyField = active;
        if (changed)
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed) continue;
                if (active && !c.awoken) { if (buildDepth == 0) Wake(c); else if (!pendingAwake.Contains(c)) pendingAwake.Add(c); }
                else if (c.awoken) RefreshLive(c, fromDeactivation: !active);
            }
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) RefreshActive(children[i].gameObject);
    }

    /// <summary>A live behaviour joins the message lists once it has started, so the lists hold only started ones.</summary>
    private void Register(Behaviour b)
    {
        if (b.started) AddToLists(b);
        else if (!b.startQueued)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }
    }

    private void AddToLists(Behaviour b)
    {
        var m = b.mask;
        if ((m & CallbackMask.FixedUpdate) != 0) fixedList.Add(b);
        if ((m & CallbackMask.Update) != 0) updateList.Add(b);
        if ((m & CallbackMask.LateUpdate) != 0) lateList.Add(b);
        if ((m & CallbackMask.OnGUI) != 0) guiList.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        fixedList.Remove(b);
        updateList.Remove(b);
        lateList.Remove(b);
        guiList.Remove(b);
    }

    internal void RunStart()
    {
        // Start may enable more behaviours; they start in the same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            b.startQueued = false;
            if (b.started || !b.live) continue;
            b.started = true;
            AddToLists(b); // before Start, so a Start that switches the behaviour off takes it out again
            if ((b.mask & CallbackMask.Start) == 0) continue;
            try { b.CallStart(); } catch (Exception e) { Report(b, "Start", e); }
        }
        startQueue.Clear();
    }

    internal void RunFixedUpdate() => RunPass<FixedUpdateMessage>(fixedList);
    internal void RunUpdate() => RunPass<UpdateMessage>(updateList);
    internal void RunLateUpdate() => RunPass<LateUpdateMessage>(lateList);
    internal void RunOnGUI() => RunPass<OnGUIMessage>(guiList);

    /// <summary>
    /// One per-frame message to every behaviour of a list. The message is a struct type argument, so the JIT
    /// compiles a separate loop per message with the call inlined: no delegate, no interface dispatch.
    /// </summary>
    private void RunPass<TMessage>(BehaviourList list) where TMessage : struct, IFrameMessage
    {
        int i = 0;
        while (i < list.Count)
        {
            try { i = SendFrom<TMessage>(list, i); }
            catch (Exception e)
            {
                i = Math.Max(i, list.Cursor); // the behaviour that threw; the pass resumes after it
                Report(list[i], default(TMessage).Name, e);
                i++;
            }
        }
        list.Compact();
    }

    /// <summary>
    /// The walk itself, kept apart from the try: locals live into a handler are kept on the stack, which put
    /// a store and reload of the index and the behaviour on every step. Here they stay in registers.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int SendFrom<TMessage>(BehaviourList list, int i) where TMessage : struct, IFrameMessage
    {
        var member = list.MemberFlag;
        while (true)
        {
            // Slots only change by appending (or growing into a copy) until Compact, so a snapshot stays valid;
            // behaviours appended by the calls are picked up by the next round.
            var items = list.Snapshot;
            if (i >= items.Length) return i;
            for (; i < items.Length; i++)
            {
                var b = items[i];
                if ((b.flags & member) == 0) continue;
                list.Cursor = i;
                default(TMessage).Send(b);
            }
        }
    }

    private interface IFrameMessage
    {
        string Name { get; }
        void Send(Behaviour b);
    }

    private readonly struct FixedUpdateMessage : IFrameMessage
    {
        public string Name => "FixedUpdate";
        public void Send(Behaviour b) => b.CallFixedUpdate();
    }

    private readonly struct UpdateMessage : IFrameMessage
    {
        public string Name => "Update";
        public void Send(Behaviour b) => b.CallUpdate();
    }

    private readonly struct LateUpdateMessage : IFrameMessage
    {
        public string Name => "LateUpdate";
        public void Send(Behaviour b) => b.CallLateUpdate();
    }

    private readonly struct OnGUIMessage : IFrameMessage
    {
        public string Name => "OnGUI";
        public void Send(Behaviour b) => b.CallOnGUI();
    }

    internal void RunApplicationQuit()
    {
        for (int i = 0; i < all.Count; i++)
        {
            var comps = all[i].components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is Behaviour b && b.live)
                    try { b.CallOnApplicationQuit(); } catch (Exception e) { Report(b, "OnApplicationQuit", e); }
        }
    }

    /// <summary>Sends a collision message to the behaviours of an active object.</summary>
    public void SendCollision(GameObject go, ContactPhase phase, Collision collision)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.awoken || b.destroyed || (b.mask & CallbackMask.Collision) == 0) continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter: b.CallOnCollisionEnter(collision); break;
                    case ContactPhase.Stay: b.CallOnCollisionStay(collision); break;
                    default: b.CallOnCollisionExit(collision); break;
                }
            }
            catch (Exception e) { Report(b, "OnCollision", e); }
        }
    }

    /// <summary>Sends a trigger message to the behaviours of an active object.</summary>
    public void SendTrigger(GameObject go, ContactPhase phase, Collider other)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.awoken || b.destroyed || (b.mask & CallbackMask.Trigger) == 0) continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter: b.CallOnTriggerEnter(other); break;
                    case ContactPhase.Stay: b.CallOnTriggerStay(other); break;
                    default: b.CallOnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Report(b, "OnTrigger", e); }
        }
    }

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0) { delayed.Add((obj, ctx.Time.time + delay)); return; }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    internal void EndOfFrame()
    {
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            if (ctx.Time.time < delayed[i].At) continue;
            var obj = delayed[i].Obj;
            delayed.RemoveAt(i);
            QueueDestroy(obj, 0);
        }
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    /// <summary>Destroys at once (scene unloads); everywhere else destruction waits for the end of the frame.</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        if (obj is GameObject go) DestroyTree(go, detach: true);
        else if (obj is Component c && c is not Transform) DestroyComponent(c, removeFromOwner: true);
    }

    private void DestroyTree(GameObject go, bool detach)
    {
        var children = go.transform.children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].gameObject, detach: false);
        var comps = go.components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponent(comps[i], removeFromOwner: false);
        go.destroyed = true;
        go.activeInHierarchyField = false;
        all.Remove(go);
        if (detach)
        {
            var parent = go.transform.parent;
            if (parent is not null) parent.children.Remove(go.transform);
            else ctx.Scenes.RemoveRoot(go);
        }
        else if (go.transform.parent is null) ctx.Scenes.RemoveRoot(go);
    }

    private void DestroyComponent(Component c, bool removeFromOwner)
    {
        if (c.destroyed) return;
        if (c.live)
        {
            c.live = false;
            if (c is Behaviour b) Unregister(b);
            try { c.CallOnDisable(); } catch (Exception e) { Report(c, "OnDisable", e); }
        }
        if (c is Behaviour beh) ctx.Coroutines.StopAll(beh);
        if (c.awoken) { try { c.CallOnDestroy(); } catch (Exception e) { Report(c, "OnDestroy", e); } }
        c.destroyed = true;
        if (removeFromOwner) c.gameObject.components.Remove(c);
    }

    public GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            int slash = name.IndexOf('/');
            var first = FindByName(name[..slash]);
            return first?.transform.Find(name[(slash + 1)..])?.gameObject;
        }
        for (int i = 0; i < all.Count; i++)
            if (all[i].activeInHierarchy && all[i].name == name) return all[i];
        return null;
    }

    /// <summary>Finds by name, inactive objects too (used by tools and tests).</summary>
    public GameObject? FindByNameIncludingInactive(string name)
    {
        for (int i = 0; i < all.Count; i++)
            if (!all[i].destroyed && all[i].name == name) return all[i];
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < all.Count; i++)
            if (all[i].activeInHierarchy && all[i].tag == tag) return all[i];
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        int n = 0;
        for (int i = 0; i < all.Count; i++) if (all[i].activeInHierarchy && all[i].tag == tag) n++;
        var result = new GameObject[n];
        n = 0;
        for (int i = 0; i < all.Count; i++) if (all[i].activeInHierarchy && all[i].tag == tag) result[n++] = all[i];
        return result;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        for (int i = 0; i < all.Count; i++) if (all[i].activeInHierarchy && all[i].tag == tag) results.Add(all[i]);
    }

    public T? FindObjectOfType<T>() where T : Component
    {
        for (int i = 0; i < all.Count; i++)
        {
            if (!all[i].activeInHierarchy) continue;
            var c = all[i].GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : Component
    {
        var list = new List<T>();
        for (int i = 0; i < all.Count; i++)
        {
            if (!all[i].activeInHierarchy) continue;
            foreach (var c in all[i].components) if (!c.destroyed && c is T t) list.Add(t);
        }
        return list;
    }

    private void Report(Component c, string message, Exception e) =>
        ctx.Log.Write(LogLevel.Error, $"{c.GetType().Name}.{message} on '{(c.destroyed ? "?" : c.gameObject.name)}' failed: {e}");
}
