/*
 * Checks that a recorded level replays exactly, that unusable replay files are refused with a
 * reason, that only the newest are kept, and that the viewer obeys its keys. The exactness test
 * runs a helper program twice through Child, once to record and once to replay, and compares the
 * lines the two print. The other tests work in this process with Replay, LevelReplays and
 * ReplayViewer. Files go into a temporary directory that belongs to the test instance; xUnit makes
 * a new instance for each case, and Dispose removes the directory afterwards.
 */
using System.Diagnostics;
using Smashyard.Engine.Replays;
using Smashyard.SettingsStress;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

/// <summary>
/// Levels are recorded as they are played and replay exactly: in another process, from a recording that began after
/// other scenes had run, every body of the level is where it was, frame by frame, to the last bit.
/// </summary>
public sealed class LevelReplayTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps cases that run at the same time out of each other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "smashyard-replays-" + Guid.NewGuid().ToString("N"));

    public LevelReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file that is still held open must not turn a passed test into a failure; the directory
        // is then left behind.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void ADerbyLevel1WinReplayedInAnotherProcessMatchesEveryBodyInEveryFrame()
    {
        // recorded with another seed, after two seconds of another scene: the level must not depend on either
        var recorded = Child("record", Path.Combine(dir, "rec"), "7", Constant.GameplayScreen, "1");
        // The recording child prints one digest line per frame, then the result, then the file's
        // path. The replaying child prints its result last and no path.
        string file = recorded[^1]["file ".Length..];
        Assert.Equal("result Won", recorded[^2]);
        var replayed = Child("replay", Path.Combine(dir, "play"), file);
        Assert.Equal("result Won", replayed[^1]);

        // Cuts off the closing lines, two from the recording and one from the replay, so that
        // index f is the same frame in both. The lengths must match before the loop can compare
        // them pairwise.
        var (a, b) = (recorded[..^2], replayed[..^1]);
        Assert.Equal(a.Length, b.Length);
        for (int f = 0; f < a.Length; f++)
            if (a[f] != b[f]) Assert.Fail($"the replay parts from the recording at frame {f}: '{a[f]}' recorded, '{b[f]}' replayed");
        // the digests follow the fight: the bodies move nearly every frame
        Assert.True(a.Distinct().Count() > a.Length / 2, $"only {a.Distinct().Count()} different digests in {a.Length} frames");
    }

    /// <summary>
    /// The first value chooses how the file is spoiled, the second is the piece of the error
    /// message expected for it.
    /// </summary>
    public static TheoryData<string, string> Unplayable() => new()
    {
        { "another version", "was recorded by Smashyard 0.0.1-elsewhere; this is Smashyard " + GameVersion.Current },
        { "cut short", "is damaged (it is cut short)" },
        { "a changed byte", "is damaged (its contents do not match their checksum)" },
        { "not a replay", "is not a replay file" },
        { "missing", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void AReplayThatCannotBePlayedSaysWhy(string damage, string message)
    {
        string path = Path.Combine(dir, "level.replay");
        var replay = new Replay { Scene = Constant.GameplayScreen, Level = 1, Frames = { new ReplayFrame { Delta = 1f / 60f } } };
        // Changed before writing, so the file itself is whole and only its version is wrong. The
        // switch below has no case for it and leaves the file alone.
        if (damage == "another version") replay.GameVersion = "0.0.1-elsewhere";
        replay.Write(path);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "cut short": File.WriteAllBytes(path, bytes[..^3]); break;
            // Flips a single bit and keeps the length, so the file is reported as changed and not
            // as cut short.
            case "a changed byte": bytes[^2] ^= 0x40; File.WriteAllBytes(path, bytes); break;
            case "not a replay": File.WriteAllText(path, "{\"ints\":{}}"); break;
            case "missing": File.Delete(path); break;
        }
        // Read reports an unusable file by returning null and giving the reason in error, which
        // must also name the file.
        Assert.Null(Replay.Read(path, out string error));
        Assert.Contains(message, error);
        Assert.Contains("level.replay", error);
        // the program refuses it before it starts anything
        Assert.Equal(Smashyard.Desktop.Program.BadCommandLine, Smashyard.Desktop.Program.Main(new[] { "--headless", "--profile", Path.Combine(dir, "p"), "--replay", path }));
    }

    [Fact]
    public void TheNewestTenReplaysAreKept()
    {
        using var g = new TestGame(profileDir: Path.Combine(dir, "keep"));
        // Saves two more than the limit, using the level number as a marker. With a limit of 10,
        // levels 1 to 12 are saved and 3 to 12 must remain, listed oldest first.
        for (int level = 1; level <= LevelReplays.Kept + 2; level++)
            g.Do(() => LevelReplays.Keep(g.Context, new Replay { Scene = Constant.GameplayScreen, Level = level }));
        var kept = LevelReplays.List(g.Context).Select(f => Replay.Read(f, out _)!.Level).ToArray();
        Assert.Equal(Enumerable.Range(3, LevelReplays.Kept), kept);
    }

    [Fact]
    public void TheResultScreensREPLAYHandsOverTheLevelAndTheViewerPlaysItAtTheSpeedChosen()
    {
        using var g = new TestGame(profileDir: Path.Combine(dir, "game"));
        g.Do(() =>
        {
            LevelHarness.SetMode(Constant.GameplayScreen, 1);
            g.Context.Settings.SetInt(Constant.SingleMode, 1);
        });
        g.LoadScene(Constant.GameplayScreen);
        g.StartPlay();
        g.RunSeconds(1f);
        var hud = g.Hud();
        g.Do(() => hud.ShowLevelCompleteDialog());
        Assert.True(g.RunUntil(() => g.Active("LevelComplete"), 6f));
        g.Press(ReplayButtons.ButtonName);

        var replays = g.Do(() => Replays.Of(g.Context));
        // Pressing the button leaves the finished recording in Requested, where the second game
        // below picks it up.
        var asked = replays.Requested;
        Assert.NotNull(asked);
        Assert.Equal("won", asked.Result);
        Assert.Equal(Constant.GameplayScreen, asked.Scene);
        // Presses made during the level belong to the recording, such as the one that closes the
        // objective. The press on the replay button comes after the level and must not be part of
        // it.
        Assert.Contains(asked.Presses, p => p.Path.EndsWith("/ObjectivePlayButton", StringComparison.Ordinal));
        Assert.DoesNotContain(asked.Presses, p => p.Path.EndsWith("/" + ReplayButtons.ButtonName, StringComparison.Ordinal));
        Assert.Single(LevelReplays.List(g.Context));

        // A second game with its own profile directory watches the replay, so it shares no stored
        // settings with the game that recorded it.
        using var watcher = new TestGame(profileDir: Path.Combine(dir, "watch"));
        watcher.Boot();
        Assert.True(watcher.RunUntil(() => watcher.ActiveScene == Constant.HomeScreen, 10f));
        bool left = false;
        var player = watcher.Do(() => ReplayViewer.Play(watcher.Context, asked, () => left = true));
        const float display = 1f / 60f;
        // The first displayed frame starts the playback and loads the level's scene; the viewer's
        // status display is only expected after the second.
        player.Display(watcher.Loop, display);
        Assert.True(player.Started);
        Assert.Equal(Constant.GameplayScreen, watcher.ActiveScene);
        player.Display(watcher.Loop, display); // the viewer comes in
        Assert.True(watcher.Active("ReplayStatus"));

        // 4x runs four recorded frames a displayed one, a quarter one every fourth, paused none
        foreach (var (key, shown, frames) in new[] { (KeyCode.Alpha3, 1, 4), (KeyCode.Alpha1, 8, 2), (KeyCode.Space, 30, 0) })
        {
            Tap(watcher, player, key);
            // One frame for the viewer to notice the key, before counting starts. At quarter
            // speed, 8 displayed frames must then advance the recording by 2.
            player.Display(watcher.Loop, display);
            int before = player.Frame;
            for (int i = 0; i < shown; i++) player.Display(watcher.Loop, display);
            Assert.True(player.Frame - before == frames, $"{key}: {player.Frame - before} recorded frames in {shown} displayed, not {frames}");
        }
        var viewer = watcher.Do(() => EngineObject.FindObjectOfType<ReplayViewer>()!);
        // Three presses go through the looks and back to Chase. Space was the last speed key, so
        // this also shows that the camera can be changed while paused.
        foreach (var next in new[] { ReplayViewer.Look.Orbit, ReplayViewer.Look.Free, ReplayViewer.Look.Chase })
        {
            Tap(watcher, player, KeyCode.C);
            player.Display(watcher.Loop, display);
            Assert.Equal(next, viewer.Camera);
        }
        Tap(watcher, player, KeyCode.Escape);
        player.Display(watcher.Loop, display);
        Assert.True(left);
    }

    /// <summary>The viewer's keys let go for a displayed frame, then one of them held down, as the viewer reads the devices.</summary>
    private static void Tap(TestGame g, ReplayPlayer player, KeyCode key)
    {
        // Letting go for a whole frame makes the next press a new one, which matters when C is
        // tapped three times running. The key is left down, and the caller must display a frame
        // for the viewer to see it.
        foreach (var k in new[] { KeyCode.Alpha1, KeyCode.Alpha3, KeyCode.Space, KeyCode.C, KeyCode.Escape }) g.Context.Input.SetDeviceKey(k, false);
        player.Display(g.Loop, 1f / 60f);
        g.Context.Input.SetDeviceKey(key, true);
    }

    private static string[] Child(params string[] args)
    {
        // The second argument has to be the child's working directory in both modes, record and
        // replay; it is created here.
        Directory.CreateDirectory(args[1]);
        var info = new ProcessStartInfo(StressChild.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Smashyard.DerbyDigest.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both streams are read while the child runs. If nobody emptied them, a child that prints
        // a lot would block on a full pipe and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(180)))
        {
            p.Kill();
            Assert.Fail($"the {args[0]} child did not finish");
        }
        Assert.True(p.ExitCode == 0, $"the {args[0]} child failed ({p.ExitCode}): {errors.Result}");
        // Dropping empty entries removes the blank piece after the last newline, so callers can
        // find the closing lines by counting from the end.
        return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
