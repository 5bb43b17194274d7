/*
 * Runs headless games and compares the state they report. One test steps two games in lockstep on
 * two threads, each with its own scene, settings key and time scale, then checks that each reads
 * back only its own values. The other turns a scripted 300-frame run into one string and compares
 * runs by seed. Writer and Wanderer are the behaviours that produce this state, and the tests read
 * it through g.Do after the last frame.
 */
using System.Numerics;
using Smashyard.Engine.Testing;

namespace Smashyard.Engine.Tests;

/// <summary>Games that share a process share nothing else; a seeded game with the same input repeats exactly.</summary>
public class GameIsolationTests
{
    /// <summary>Stands for the game's class-level shared fields, which live in a per-game slot.</summary>
    private sealed class SharedFields
    {
        public int updates;
        public string? lastScene;
    }

    private sealed class Writer : Behaviour
    {
        public float scale;
        public string key = "";
        protected override void Update()
        {
            // Looked up through the current context on each update, so the count belongs to the
            // game that is running. One slot shared by both games would mix the 200 and 100
            // updates.
            var shared = GameContext.Current.Slot<SharedFields>();
            shared.updates++;
            shared.lastScene = SceneManager.GetActiveScene().name;
            Time.timeScale = scale;
            Settings.SetInt(key, shared.updates);
        }
    }

    /// <summary>
    /// Record equality lets one assertion compare all of a game's results at once.
    /// </summary>
    private sealed record Seen(int Updates, string? Scene, float Scale, bool OwnKey, bool OtherKey, string Tagged, float Time, int OnDisk);

    [Fact]
    public void TwoGamesOnTwoThreadsSeeOnlyTheirOwnState()
    {
        const int frames = 200;
        var sync = new Barrier(2);
        Seen Run(string scene, string key, string otherKey, float scale, int frameCount)
        {
            using var g = new HeadlessGame();
            g.Context.Scenes.Register(scene, _ =>
            {
                new GameObject(scene) { tag = "Player" }.AddComponent<Writer>(w => { w.scale = scale; w.key = key; });
            });
            sync.SignalAndWait();
            g.LoadScene(scene);
            // Starts at 1 because LoadScene already runs the scene's first frame; frameCount - 1
            // more bring updates to exactly frameCount.
            for (int i = 1; i < frameCount; i++)
            {
                if (i < frames) sync.SignalAndWait(); // step in lockstep while both run
                g.Frames(1);
            }
            // The shorter game leaves the barrier after its 99 waits in the loop. Without this the
            // longer one would block at i = 100, waiting for a partner that has finished.
            if (frameCount < frames) sync.RemoveParticipant();
            return g.Do(() =>
            {
                var shared = GameContext.Current.Slot<SharedFields>();
                // A second store on the same path reads what reached the file, so a key leaked to
                // disk shows up even if the live settings lack it.
                var onDisk = new Storage.SettingsStore(g.Context.Settings.FilePath, g.Context.Log, g.Context.Clock, backgroundWriter: false);
                return new Seen(shared.updates, shared.lastScene, Time.timeScale, Settings.HasKey(key), Settings.HasKey(otherKey) || onDisk.HasKey(otherKey),
                    GameObject.FindWithTag("Player")!.name, Time.time, onDisk.GetInt(key));
            });
        }

        Seen? a = null, b = null;
        var ta = new Thread(() => a = Run("Arena A", "keyA", "keyB", 0.5f, frames));
        var tb = new Thread(() => b = Run("Arena B", "keyB", "keyA", 0.0001f, frames / 2));
        ta.Start(); tb.Start();
        Assert.True(ta.Join(TimeSpan.FromSeconds(60)) && tb.Join(TimeSpan.FromSeconds(60)));

        // Time is copied from the actual result, so this equality ignores it; the tolerance checks
        // below cover it.
        Assert.Equal(new Seen(frames, "Arena A", 0.5f, true, false, "Arena A", a!.Time, frames), a);
        Assert.Equal(new Seen(frames / 2, "Arena B", 0.0001f, true, false, "Arena B", b!.Time, frames / 2), b);
        // each game's first frame runs at scale 1, before its writer sets its own scale
        Assert.Equal((1 + (frames - 1) * 0.5f) / 60f, a.Time, 1e-3f);
        // About 0.01683 s. The scaled frames add only 0.000165 s to the first 1/60 s, so the
        // tolerance must be far tighter than game A's.
        Assert.Equal((1 + (frames / 2 - 1) * 0.0001f) / 60f, b.Time, 1e-5f);
    }

    private sealed class Wanderer : Behaviour
    {
        public readonly List<float> draws = new();
        protected override void Update()
        {
            float r = Rand.value;
            draws.Add(r);
            var step = new Vector3(Input.GetAxisRaw("Horizontal"), 0, r - 0.5f) * Time.deltaTime * 10f;
            transform.position += step;
            if (Input.GetKeyDown(KeyCode.Space))
                new GameObject("spawn" + Time.frameCount).transform.position = new Vector3(Rand.Range(-50f, 50f), 0, Rand.Range(0, 100));
        }
    }

    private static string RunScripted(int seed)
    {
        using var g = new HeadlessGame(seed: seed);
        Wanderer? w = null;
        g.Context.Scenes.Register("S", _ => w = new GameObject("wanderer").AddComponent<Wanderer>());
        g.LoadScene("S");
        for (int i = 0; i < 300; i++)
        {
            g.Context.Input.SetInjectedKey(KeyCode.RightArrow, i % 90 < 40);
            // Down for one frame in 37, so each press is a fresh key-down: 9 spawns, at i = 0, 37,
            // up to 296.
            g.Context.Input.SetInjectedKey(KeyCode.Space, i % 37 == 0);
            g.Frames(1);
        }
        return g.Do(() =>
        {
            var objects = g.Context.Objects.All.Select(o => $"{o.name}@{o.transform.position.X:R},{o.transform.position.Z:R}");
            // The "R" format keeps floats exact, so the smallest drift changes the string. The
            // final draw also exposes where the random sequence stands after the run.
            return $"{Time.frameCount}|{Time.time:R}|{string.Join(";", objects)}|{string.Join(",", w!.draws.Select(d => d.ToString("R")))}|{Rand.Range(0, 1_000_000)}";
        });
    }

    [Fact]
    public void TheSameSeedAndInputGiveTheSameState()
    {
        string first = RunScripted(7), second = RunScripted(7), otherSeed = RunScripted(8);
        Assert.Equal(first, second);
        Assert.NotEqual(first, otherSeed);
        Assert.Contains("spawn", first);
    }
}
