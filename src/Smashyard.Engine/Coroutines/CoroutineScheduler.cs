/*
 * Runs the coroutines of one game. Start takes a routine to its first wait at once; Resume then
 * asks Ready about each one and lets Step carry it to its next wait. Stopping only sets depth to
 * 0, and Resume removes such entries after its pass, so indexes stay valid while routines start or
 * stop others.
 */
using System.Collections;

namespace Smashyard.Engine.Coroutines;

/// <summary>Resumes the coroutines of one game after Update, each when what it waits for is done.</summary>
public sealed class CoroutineScheduler
{
    private readonly GameContext ctx;
    private readonly List<Coroutine> running = new(256);

    internal CoroutineScheduler(GameContext ctx) { this.ctx = ctx; }

    public int Count => running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            ctx.Log.Write(LogLevel.Warning, $"Coroutine couldn't be started because '{owner.gameObject.name}' is inactive.");
            co.Stop();
            return co;
        }
        // Added before the first step, so a StopAll made by the routine itself finds it.
        running.Add(co);
        Step(co);
        return co;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == (object)owner) running[i].Stop();
    }

    /// <summary>Frame step 5: resumes every coroutine whose wait is over.</summary>
    internal void Resume()
    {
        int frame = ctx.Time.frameCount;
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            // The loop also reaches routines added during the pass; the frame check keeps those
            // from being stepped twice in one frame.
            if (co.depth == 0 || co.yieldedFrame == frame) continue;
            if (!Ready(co)) continue;
            Step(co);
        }
        running.RemoveAll(static c => c.depth == 0);
    }

    private bool Ready(Coroutine co)
    {
        switch (co.waitingOn)
        {
            case null: return true;
            case WaitForSeconds: return ctx.Time.time >= co.waitUntil;
            case WaitForSecondsRealtime: return ctx.Time.realtimeSinceStartup >= co.waitUntil;
            case WaitUntil w: return Safe(co, w.predicate);
            // If the predicate throws, this yields true, but Fail has already set depth to 0, so
            // Step does nothing.
            case WaitWhile w: return !Safe(co, w.predicate);
            case Coroutine other: return other.depth == 0;
            case AsyncOperation op: return op.isDone;
            // Any other yielded value waits for the next frame, just like null.
            default: return true;
        }
    }

    private bool Safe(Coroutine co, Func<bool> p)
    {
        try { return p(); }
        catch (Exception e)
        {
            Fail(co, e);
            return false;
        }
    }

    private void Step(Coroutine co)
    {
        co.waitingOn = null;
        while (co.depth > 0)
        {
            var top = co.stack[co.depth - 1];
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Fail(co, e); return; }
            // Must precede the pop below, which would otherwise take depth to -1.
            if (co.depth == 0) return; // stopped from inside
            if (!more)
            {
                co.stack[--co.depth] = null!;
                continue; // the routine that waited on it goes on in the same frame
            }
            object? y = top.Current;
            switch (y)
            {
                // A nested routine starts in the same frame, without a wait of its own.
                case IEnumerator nested:
                    co.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.waitUntil = ctx.Time.time + w.seconds;
                    break;
                case WaitForSecondsRealtime r:
                    co.waitUntil = ctx.Time.realtimeSinceStartup + r.seconds;
                    break;
            }
            co.waitingOn = y;
            co.yieldedFrame = ctx.Time.frameCount;
            return;
        }
    }

    private void Fail(Coroutine co, Exception e)
    {
        ctx.Log.Write(LogLevel.Error, $"Coroutine of {co.owner.GetType().Name} on '{(co.owner.destroyed ? "?" : co.owner.gameObject.name)}' failed: {e}");
        co.Stop();
    }
}
