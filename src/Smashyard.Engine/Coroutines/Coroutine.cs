/*
 * Holds the state of one sequence, a stack of iterators with the innermost on top plus its current
 * wait, which CoroutineScheduler advances.
 */
using System.Collections;

namespace Smashyard.Engine.Coroutines;

/// <summary>A running timed sequence of a behaviour. Nested routines run on its own stack.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    internal IEnumerator[] stack = new IEnumerator[4];
    internal int depth;
    internal object? waitingOn;
    internal double waitUntil;
    internal int yieldedFrame;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack[0] = routine;
        depth = 1;
    }

    public bool IsRunning => depth > 0;

    public void Stop()
    {
        // Depth 0 is the only mark of an ended routine; the scheduler's next Resume drops it from
        // its list.
        depth = 0;
        waitingOn = null;
    }

    internal void Push(IEnumerator e)
    {
        if (depth == stack.Length) Array.Resize(ref stack, depth * 2);
        stack[depth++] = e;
    }
}
