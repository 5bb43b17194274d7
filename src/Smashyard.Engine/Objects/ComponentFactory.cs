using System.Reflection;
using System.Runtime.CompilerServices;

namespace Smashyard.Engine.Objects;

/// <summary>
/// Creates the components of one game so that those of a kind with per-frame messages sit side by side on
/// the heap: their memory is taken in runs, and each constructor runs when its component is added. A frame
/// pass then walks neighbouring memory instead of hopping over the objects, transforms and lists made between them.
/// </summary>
/// <remarks>
/// Why it stays: the bench <c>core</c> scenario (10,000 updating components) has a goal of at most twice the cost of
/// plain virtual calls over an array. With runs an update costs about 1.1x that; with plain <c>new T()</c> it costs
/// 1.6x to 2.1x on a busy machine, past the goal in some runs. Kinds walked by no frame pass, kinds with a finalizer
/// and kinds without a parameterless constructor are made with <c>new</c>, as are components added by type.
/// What callers see is what <c>new</c> gives: the constructor runs at the add, field initialisers included, and its
/// exception reaches the caller unwrapped (FrameRuleTests.EachComponentIsConstructedWhenItIsAddedAndAConstructorThrowReachesTheCaller).
/// </remarks>
internal sealed class ComponentFactory
{
    private const int RunBytes = 4096, MaxRun = 128;
    private const CallbackMask FrameMessages = CallbackMask.FixedUpdate | CallbackMask.Update | CallbackMask.LateUpdate | CallbackMask.OnGUI;
    private readonly Dictionary<Type, Run?> runs = new();

    private sealed class Run(ConstructorInfo ctor)
    {
        public readonly ConstructorInfo Ctor = ctor;
        public object[] Spare = [];
        public int Next;
    }

    public T Create<T>() where T : Component, new()
    {
        if (!runs.TryGetValue(typeof(T), out var run)) runs[typeof(T)] = run = Plan(typeof(T));
        if (run is null) return new T();
        if (run.Next == run.Spare.Length) Refill(run, typeof(T));
        var obj = run.Spare[run.Next];
        run.Spare[run.Next++] = null!;
        // the constructor runs now, as `new` would, and its exceptions reach the caller unwrapped
        run.Ctor.Invoke(obj, BindingFlags.DoNotWrapExceptions, null, null, null);
        return (T)obj;
    }

    /// <summary>Only kinds walked every frame gain from runs; a finalizer would see the spare, never-built ones.</summary>
    private static Run? Plan(Type t)
    {
        if (!typeof(Behaviour).IsAssignableFrom(t) || (ObjectRegistry.MaskOf(t) & FrameMessages) == 0) return null;
        var finalizer = t.GetMethod("Finalize", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        if (finalizer is not null && finalizer.DeclaringType != typeof(object)) return null;
        var ctor = t.GetConstructor(Type.EmptyTypes);
        return ctor is null ? null : new Run(ctor);
    }

    private static void Refill(Run run, Type t)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var first = RuntimeHelpers.GetUninitializedObject(t);
        long size = Math.Max(1, GC.GetAllocatedBytesForCurrentThread() - before);
        int n = (int)Math.Clamp(RunBytes / size, 1, MaxRun);
        if (run.Spare.Length != n) run.Spare = new object[n];
        run.Spare[0] = first;
        for (int i = 1; i < n; i++) run.Spare[i] = RuntimeHelpers.GetUninitializedObject(t);
        run.Next = 0;
    }
}
