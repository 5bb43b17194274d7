using System.Collections;
using Smashyard.Engine.Physics;

namespace Smashyard.Engine.Objects;

/// <summary>
/// A component with per-frame messages. Only the messages a subclass overrides are ever called, so an
/// empty component costs nothing per frame.
/// </summary>
/// <remarks>
/// The rules a component can rely on, each pinned by a test (in Smashyard.Engine.Tests, FrameRuleTests unless named):
/// <list type="table">
/// <listheader><term>Rule</term><description>Pinned by</description></listheader>
/// <item><term>Awake then OnEnable as the scene is built, object by object in build order; Start for all after
/// that; then FixedUpdate, Update, LateUpdate, OnGUI in the frame's order</term>
/// <description><c>MessagesRunInFrameOrderObjectByObject</c>, <c>CoreSmokeTests.LifecycleRunsInOrder</c></description></item>
/// <item><term>Start runs once, before the first Update, however the component arrives (added in play, its
/// object activated later, enabled later)</term>
/// <description><c>StartRunsOnceBeforeTheFirstUpdateHoweverAComponentArrives</c></description></item>
/// <item><term>An Awake that instantiates wakes the copy at once and leaves the scene's order alone</term>
/// <description><c>AnAwakeThatInstantiatesWakesItsCopyAtOnceAndLeavesTheSceneOrderAlone</c></description></item>
/// <item><term>Deactivating the object stops its coroutines and calls OnDisable; disabling the component
/// (<see cref="enabled"/> = false) stops only its Update-family calls, its coroutines run on</term>
/// <description><c>DeactivatingStopsCoroutinesWhileDisablingStopsOnlyUpdates</c></description></item>
/// <item><term>Destroy takes effect at the end of the frame (a delayed one after its game time)</term>
/// <description><c>DestroyTakesEffectAtTheEndOfTheFrame</c>, <c>DelayedDestroyWaitsGameTime</c></description></item>
/// <item><term>A throw in one message is reported as that component's and the pass goes on</term>
/// <description><c>TheUpdatePassSurvivesThrowsAndSwitchesMadeDuringIt</c></description></item>
/// <item><term>WaitForSeconds runs on scaled time, WaitForSecondsRealtime on real time</term>
/// <description><c>ScaledWaitsFollowTheTimeScaleAndRealtimeWaitsDoNot</c></description></item>
/// <item><term>Objects kept across loads survive a scene load with their coroutines</term>
/// <description><c>KeptObjectsSurviveASceneLoadWithTheirCoroutines</c></description></item>
/// <item><term>FindWithTag sees only active objects</term>
/// <description><c>FindWithTagSeesOnlyActiveObjects</c></description></item>
/// </list>
/// </remarks>
public abstract class Behaviour : Component
{
    private const int MaskShift = 16, MaskBits = 0x7F;

    /// <summary>The messages this behaviour's class overrides; kept in the flags word (bits 16 to 22).</summary>
    internal CallbackMask mask
    {
        get => (CallbackMask)(((int)flags >> MaskShift) & MaskBits);
        set => flags = (flags & ~(ObjectFlags)(MaskBits << MaskShift)) | (ObjectFlags)(((int)value & MaskBits) << MaskShift);
    }

    private bool enabledField
    {
        get => (flags & ObjectFlags.Disabled) == 0;
        set => Set(ObjectFlags.Disabled, !value);
    }

    internal bool started
    {
        get => (flags & ObjectFlags.Started) != 0;
        set => Set(ObjectFlags.Started, value);
    }

    internal bool startQueued
    {
        get => (flags & ObjectFlags.StartQueued) != 0;
        set => Set(ObjectFlags.StartQueued, value);
    }

    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            if (!destroyed && awoken) GameContext.Current.Objects.RefreshLive(this, fromDeactivation: false);
        }
    }

    internal override bool EnabledSelf => enabledField;

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => enabledField && !destroyed && gameObject.activeInHierarchy;

    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnGUI() => OnGUI();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void CallOnCollisionExit(Collision collision) => OnCollisionExit(collision);
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);

    /// <summary>Runs the routine up to its first wait now, and on from there each frame.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameContext.Current.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) => routine?.Stop();
    public void StopAllCoroutines() => GameContext.Current.Coroutines.StopAll(this);

    /// <summary>Calls a method of this component by name after a delay of game time.</summary>
    public void Invoke(string methodName, float delay) => StartCoroutine(InvokeLater(methodName, delay));

    private IEnumerator InvokeLater(string methodName, float delay)
    {
        yield return new WaitForSeconds(delay);
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null) { Debug.LogWarning($"Invoke: {GetType().Name} has no method {methodName}"); yield break; }
        m.Invoke(this, null);
    }
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    FixedUpdate = 1, Update = 2, LateUpdate = 4, OnGUI = 8,
    Collision = 16, Trigger = 32, Start = 64,
    /// <summary>Of the collision messages, the type hears stay or exit (most hear only enter); not kept in <see cref="Behaviour.mask"/>.</summary>
    CollisionStay = 128, CollisionExit = 256,
}
