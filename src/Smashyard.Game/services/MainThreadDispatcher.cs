using System.Collections.Concurrent;

namespace Smashyard.Game;

/// <summary>
/// Hands work queued from SDK callbacks (on any thread) to the game thread at the next frame, so no callback
/// changes game state in the middle of a frame. It also keeps the offline ad provider's clock, since that
/// provider has no thread of its own.
/// </summary>
public sealed class MainThreadDispatcher : Behaviour
{
    private readonly ConcurrentQueue<(Action Action, int Frame)> queue = new();
    private GameContext? owner;

    /// <summary>The dispatcher of the running game, created (and kept across scene loads) on first use.</summary>
    public static MainThreadDispatcher Instance
    {
        get
        {
            var holder = GameContext.Current.Slot<Holder>();
            if (holder.value == null)
            {
                var go = new GameObject("MainThreadDispatcher");
                holder.value = go.AddComponent<MainThreadDispatcher>();
                holder.value.owner = GameContext.Current;
                DontDestroyOnLoad(go);
            }
            return holder.value!;
        }
    }

    public int Pending => queue.Count;

    /// <summary>Queues an action; it runs on the game thread in the next frame's update.</summary>
    public void Enqueue(Action action)
    {
        // Work queued on the game thread during a frame waits for the next one; other threads cannot know the frame.
        var ctx = GameContext.CurrentOrNull;
        int frame = ctx is not null && ctx == owner ? ctx.Time.frameCount : -1;
        queue.Enqueue((action, frame));
    }

    protected override void Update()
    {
        int frame = Time.frameCount;
        while (queue.TryPeek(out var item) && item.Frame < frame)
        {
            queue.TryDequeue(out _);
            try { item.Action(); }
            catch (Exception e) { Debug.LogError($"A queued SDK callback failed: {e}"); }
        }
        AdServices.ProviderIfCreated?.Advance(Time.unscaledDeltaTime);
    }

    private sealed class Holder { public MainThreadDispatcher? value; }
}
