/*
 * Tests that the dispatcher runs queued work one frame after it was queued, never inside Enqueue
 * itself. EarlyCaller queues from its Update in the game's own loop; afterwards a plain thread
 * queues through the same dispatcher, and both report through ranAt.
 */
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class MainThreadDispatcherTests
{
    /// <summary>Queues work from its own Update, which runs before the dispatcher's in the same frame.</summary>
    private sealed class EarlyCaller : Behaviour
    {
        public MainThreadDispatcher? dispatcher;
        /// <summary>
        /// -1 means "not yet"; Update checks queuedAt so that it queues only once.
        /// </summary>
        public int queuedAt = -1, ranAt = -1;

        protected override void Start() => dispatcher = MainThreadDispatcher.Instance;

        protected override void Update()
        {
            if (queuedAt >= 0 || dispatcher is null) return;
            queuedAt = Time.frameCount;
            dispatcher.Enqueue(() => ranAt = Time.frameCount);
        }
    }

    [Fact]
    public void WorkQueuedDuringAFrameRunsInTheNextFrame()
    {
        using var g = new TestGame(install: false);
        EarlyCaller? caller = null;
        g.Context.Scenes.Register("S", _ => caller = new GameObject("Caller").AddComponent<EarlyCaller>());
        g.LoadScene("S");
        g.Frames(3);
        Assert.True(caller!.queuedAt > 0);
        // Running the work in the frame that queued it would make the two numbers equal.
        Assert.Equal(caller.queuedAt + 1, caller.ranAt);

        var fromAnotherThread = new Thread(() => caller.dispatcher!.Enqueue(() => caller.ranAt = -7));
        fromAnotherThread.Start();
        // Join makes sure the work is queued before ranAt is checked, so the next assertion shows
        // that queuing alone runs nothing. -7 can't be mistaken for a frame number.
        fromAnotherThread.Join();
        Assert.NotEqual(-7, caller.ranAt);
        g.Frames(1);
        Assert.Equal(-7, caller.ranAt);
    }
}
