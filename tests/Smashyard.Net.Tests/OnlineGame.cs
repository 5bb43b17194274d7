using System.Collections.Concurrent;
using Smashyard.Engine.Hosting;
using Smashyard.Game;
using Smashyard.Net.Client;
using Smashyard.Testing;

namespace Smashyard.Net.Tests;

/// <summary>A headless game on a thread of its own, in the multiplayer scene, pointed at a test server.</summary>
internal sealed class OnlineGame : IDisposable
{
    private const int CallTimeoutMs = 20_000;
    /// <summary>Headless games step far faster than the clock; the server's motion limit is widened by this much for them.</summary>
    public const float Speed = 100;
    /// <summary>
    /// The sole way onto the game's thread; closing it for adding is what ends the thread's loop.
    /// </summary>
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private TestGame? game;

    public OnlineGame(int port, string nickname, int truck = 0, Action<TestGame>? before = null)
    {
        Nickname = nickname;
        // Call catches what its function throws, so a failed assertion does not end this loop. As
        // a background thread it cannot keep the process alive.
        thread = new Thread(() => { foreach (var a in work.GetConsumingEnumerable()) a(); }) { IsBackground = true, Name = "game " + nickname };
        thread.Start();
        // The game does not exist when this call starts, so Call runs it bare and the inner Do has
        // to enter the context itself. The server address, truck and before action must be set
        // ahead of LoadScene, so that the scene starts with them.
        Call(() =>
        {
            game = new TestGame();
            game.Do(() =>
            {
                Assert.True(OnlineSettings.TryUse(game.Context, $"127.0.0.1:{port}", out _));
                game.Context.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            });
            game.SetInt("SelectedCarNo", truck);
            before?.Invoke(game);
            game.LoadScene("GamePlay 1");
            return 0;
        });
    }

    public string Nickname { get; }
    public TestGame Game => game!;

    /// <summary>Runs code on the game's thread, inside its context, and waits for it.</summary>
    public T Call<T>(Func<T> f)
    {
        // Keeps continuations of the result off the game's thread, which should be free for the
        // next action.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try { done.SetResult(game is null ? f() : game.Do(f)); }
            catch (Exception e) { done.SetException(e); }
        });
        // An exception from the function surfaces here wrapped in an AggregateException. Calling
        // this from the game's own thread would block until the timeout, since that thread is the
        // one that empties the queue. After a timeout the action is not withdrawn and may still
        // run.
        if (!done.Task.Wait(CallTimeoutMs)) throw new TimeoutException($"game {Nickname} did not answer");
        return done.Task.Result;
    }

    public void Do(Action a) => Call(() => { a(); return 0; });

    public NetworkClient Client => Call(() => OnlineService.Current.Client);
    public ConnectionManager Manager => Call(() => ConnectionManager.Instance!);

    /// <summary>Types the nickname and presses play, as the lobby's player does.</summary>
    public void GoOnline()
    {
        Do(() =>
        {
            var field = game!.Context.Objects.FindByName("NicknameField")!.GetComponent<Smashyard.Engine.UI.InputField>()!;
            field.text = Nickname;
        });
        Call(() => { game!.Press("ConnectButton"); return 0; });
    }

    public void Frames(int n) => Call(() => { game!.Frames(n); return 0; });

    /// <summary>
    /// Shuts down the online service and the game on their own thread, then closes the queue and
    /// waits up to five seconds. A game that no longer answers is given up, so that it does not
    /// hide the test's own failure.
    /// </summary>
    public void Dispose()
    {
        try { Call(() => { OnlineService.Current.Shutdown(); game?.Dispose(); return 0; }); }
        catch (TimeoutException) { }
        work.CompleteAdding();
        thread.Join(5000);
    }
}

/// <summary>Several games stepping side by side until a condition holds, with a bound.</summary>
internal static class Games
{
    /// <summary>A and B online one after the other, in one room, each with its truck and the other's on A's screen.</summary>
    public static (OnlineGame A, OnlineGame B) TwoInARoom(int port, List<OnlineGame> games)
    {
        var a = new OnlineGame(port, "A");
        var b = new OnlineGame(port, "B");
        games.AddRange([a, b]);
        a.GoOnline();
        Assert.True(Until(games, () => a.Call(() => ConnectionManager.Instance!.newVehicle) is not null), "A has a truck");
        b.GoOnline();
        Assert.True(Until(games, () => b.Call(() => ConnectionManager.Instance!.newVehicle) is not null
            && a.Call(() => NetworkedObjects.Instance!.All.Count()) == 2), "both trucks on A's screen");
        return (a, b);
    }

    private const double MaxPacedLag = 0.1;

    /// <param name="paced">Game time no faster than the clock, as in play: the server judges rams by its own clock.</param>
    public static bool Until(IReadOnlyList<OnlineGame> games, Func<bool> condition, double seconds = 15, bool paced = false)
    {
        var w = System.Diagnostics.Stopwatch.StartNew();
        double gameTime = 0;
        while (w.Elapsed.TotalSeconds < seconds)
        {
            Parallel.ForEach(games, g => g.Frames(2));
            gameTime += 2 / 60.0;
            if (condition()) return true;
            if (!paced) continue;
            double wall = w.Elapsed.TotalSeconds;
            if (gameTime > wall) Thread.Sleep(TimeSpan.FromSeconds(gameTime - wall));
            // a client that falls behind the clock draws fewer frames; it does not send faster to catch up, which the
            // server would take for a flood: neither does a paced test on a busy machine
            else if (gameTime < wall - MaxPacedLag) gameTime = wall - MaxPacedLag;
        }
        return condition();
    }
}
