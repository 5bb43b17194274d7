/*
 * Plants one odd entry under the name of a profile file, runs the game on that profile and checks
 * what became of the entry. Make builds the oddity and must run first, since it also skips the
 * cases this machine cannot stage. The settings, preferences and lock tests then start the whole
 * program headless through AssertStartsAndHandles and read its log file. The online, nickname and
 * analytics tests drive a TestGame inside Bounded and take the log lines from memory. Both routes
 * end in AssertHandled, which compares the log line, the entry set aside and what now stands under
 * the name.
 */
using System.Diagnostics;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

/// <summary>
/// Every file of the profile against what other programs and odd hands leave under its name. Each case ends with the
/// game running, the file moved (or, for entries the next write drops, copied) aside and one log line naming it.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class ProfileFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory row, so every case gets its own empty profile
    /// and may expect exactly one entry set aside in it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "smashyard-files-" + Guid.NewGuid().ToString("N"));

    public ProfileFileTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// A leftover that cannot be deleted because of an IOException does not turn a finished test
    /// into a failure.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Fifo, Directory and DeviceLink put something other than a regular file under the name.
    /// DuplicateKey and WrongType are readable text with wrong contents, while TooLarge and
    /// Unreadable are regular files rejected for their length or their permissions.
    /// </summary>
    public enum Odd { Fifo, Directory, DeviceLink, DuplicateKey, WrongType, TooLarge, Unreadable }

    /// <summary>What a store reads: its file, the content that makes it odd, the largest file it accepts.</summary>
    private sealed record Store(string File, string Duplicate, string WrongType, long MaxBytes);

    /// <summary>
    /// The duplicate gives Coins as 700 and then 900, and the log line must name the 700. The wrong
    /// type is the number 500 written as a string.
    /// </summary>
    private static readonly Store Settings = new("settings.json", """{"ints":{"Coins":700,"Coins":900},"floats":{}}""", """{"ints":{"Coins":"500"},"floats":{}}""", 16 << 20);
    /// <summary>
    /// 64 &lt;&lt; 10 is 65,536 bytes, so the TooLarge case writes a file of 65,537.
    /// </summary>
    private static readonly Store Preferences = new("preferences.json", """{"windowWidth":900,"windowWidth":800}""", """{"fullscreen":"yes"}""", 64 << 10);
    private static readonly Store Online = new("online.json", """{"server":"10.0.0.1:27960","server":"10.0.0.2:27960"}""", """{"server":5}""", 64 << 10);
    private static readonly Store Nickname = new("nickname.txt", "", "", 4 << 10);
    private static readonly Store Analytics = new("analytics.jsonl", "", "", 64L << 20);
    /// <summary>
    /// The size limit of 0 is not used, because LockCases has no TooLarge row.
    /// </summary>
    private static readonly Store Lock = new("smashyard.lock", "", "", 0);

    public static TheoryData<Odd> All => new() { Odd.Fifo, Odd.Directory, Odd.DeviceLink, Odd.DuplicateKey, Odd.WrongType, Odd.TooLarge, Odd.Unreadable };
    // plain text and append-only files have no keys to give twice or types to get wrong
    public static TheoryData<Odd> NoKeys => new() { Odd.Fifo, Odd.Directory, Odd.DeviceLink, Odd.TooLarge, Odd.Unreadable };
    // the lock is never read: only what stands in its place matters
    public static TheoryData<Odd> LockCases => new() { Odd.Fifo, Odd.Directory, Odd.DeviceLink };

    [SkippableTheory]
    [MemberData(nameof(All))]
    public void TheSettingsStore(Odd odd)
    {
        Make(Settings, odd);
        // Both content errors leave the settings file in place with a copy beside it, as the other
        // entries can still be used. The remaining oddities move the file away.
        AssertStartsAndHandles(Settings, odd, copiedAside: odd is Odd.DuplicateKey or Odd.WrongType);
    }

    [SkippableTheory]
    [MemberData(nameof(All))]
    public void ThePreferences(Odd odd)
    {
        Make(Preferences, odd);
        // Unlike in the settings, a key given twice here costs the whole file, which is moved.
        // Only a wrong type leaves it in place.
        AssertStartsAndHandles(Preferences, odd, copiedAside: odd == Odd.WrongType);
    }

    [SkippableTheory]
    [MemberData(nameof(LockCases))]
    public void TheLock(Odd odd)
    {
        Make(Lock, odd);
        AssertStartsAndHandles(Lock, odd, copiedAside: false);
        // AssertHandled would also accept a missing file here. The lock has to exist again after
        // the run, as a regular file in place of the odd entry.
        Assert.Equal(Engine.Storage.FileKind.Regular, Engine.Storage.DurableFile.KindOf(Path.Combine(dir, Lock.File)));
    }

    [SkippableTheory]
    [MemberData(nameof(All))]
    public void TheOnlineSettings(Odd odd)
    {
        Bounded(() =>
        {
            Make(Online, odd);
            using var g = new TestGame(profileDir: dir);
            g.Boot();
            // PLAY ONLINE asks for them; a second press finds the file gone and says nothing more
            for (int press = 0; press < 2; press++) Assert.Null(g.Do(() => OnlineSettings.Current.Server));
            g.Frames(30);
            // Boot and both presses together may log only one line about the file, so a second
            // report on the second press would fail here.
            AssertHandled(Online, odd, copiedAside: false, Warnings(g, Online));
        });
    }

    [SkippableTheory]
    [MemberData(nameof(NoKeys))]
    public void TheNickname(Odd odd)
    {
        Bounded(() =>
        {
            Make(Nickname, odd);
            using var g = new TestGame(profileDir: dir);
            g.LoadScene(Constant.MultiplayScreen);
            g.Frames(10);
            Assert.Equal("", g.Do(() => g.FindOrFail("NicknameField").GetComponent<Engine.UI.InputField>()!.text));
            AssertHandled(Nickname, odd, copiedAside: false, Warnings(g, Nickname));
        });
    }

    [SkippableTheory]
    [MemberData(nameof(NoKeys))]
    public void TheAnalyticsFile(Odd odd)
    {
        Bounded(() =>
        {
            Make(Analytics, odd);
            using var g = new TestGame(profileDir: dir);
            g.Boot();
            // Two events make two writes: the first meets the odd file, and the second must
            // neither warn again nor be lost.
            g.Do(() => { CustomAnalytics.logDesignEvent("pause_Pressed"); CustomAnalytics.logDesignEvent("resume_Pressed"); });
            g.Frames(10);
            Assert.Equal(new[] { "pause_Pressed", "resume_Pressed" }, g.Do(() => CustomAnalytics.SentEvents.ToArray()));
            AssertHandled(Analytics, odd, copiedAside: false, Warnings(g, Analytics));
            // a new file holds the session's events
            Assert.Equal(2, File.ReadAllLines(Path.Combine(dir, Analytics.File)).Length);
        });
    }

    /// <summary>Runs the program headless on the profile and checks that it played and said one thing about the file.</summary>
    private void AssertStartsAndHandles(Store store, Odd odd, bool copiedAside)
    {
        // The script lies outside the profile directory, so Dispose does not remove it and the
        // finally block below has to.
        string script = Path.Combine(Path.GetTempPath(), $"smashyard-files-{Guid.NewGuid():N}.txt");
        File.WriteAllText(script, "wait 0.5\nexpect-scene MainMenu\n");
        // The order matters: AsNobody takes the profile directory from args[2] to set HOME.
        string[] args = { "--headless", "--profile", dir, "--seconds", "1", "--script", script };
        try
        {
            // File permissions do not stop root from reading, so under root this case needs a
            // child process with another user's rights. Every other case takes the branch below.
            if (odd == Odd.Unreadable && AsRoot)
            {
                // The reason comes back as text, or null when the other user can run the program.
                // A reason skips the test before any owner is changed.
                string? cannot = Support.OtherUser.CannotRun(Path.Combine(AppContext.BaseDirectory, "Smashyard.dll"));
                Skip.If(cannot is not null, cannot);
                // root reads every file: the player is another user, in a child process
                Assert.Equal(0, Tool("chown", "-R", "nobody:nogroup", dir));
                Assert.Equal(0, Tool("chmod", "644", script));
                // The child now owns the profile directory, so it can write its log there and
                // rename the file it may not read.
                var (code, output) = AsNobody(args);
                Assert.True(code == 0, output);
            }
            else
            {
                var run = Task.Run(() => Support.ProgramRun.Here(args));
                Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the game hangs on the odd file");
                Assert.True(run.Result.Code == 0, run.Result.Output);
            }
        }
        finally { File.Delete(script); }
        // The log is read only after the run has ended. Lines below warning level, or about other
        // files, do not count.
        var lines = File.ReadAllLines(Path.Combine(dir, "smashyard.log"))
            .Where(l => (l.Contains("[warning]") || l.Contains("[error]")) && l.Contains(store.File)).ToList();
        AssertHandled(store, odd, copiedAside, lines);
    }

    /// <summary>
    /// Shared final check. The lines are the warnings and errors that mention the store's file,
    /// whether they come from the log on disk or from memory.
    /// </summary>
    private void AssertHandled(Store store, Odd odd, bool copiedAside, IReadOnlyList<string> lines)
    {
        // No line means the oddity went unreported, and two mean it was reported twice; both fail.
        string line = Assert.Single(lines);
        // Stores are records and compare by value, which their differing file names keep apart.
        // The last arm serves WrongType, which only the three JSON stores are given. Analytics is
        // opened for writing, hence its own text for Unreadable.
        Assert.Contains(odd switch
        {
            Odd.Fifo or Odd.DeviceLink => "not a regular file",
            Odd.Directory => store == Lock ? "was a directory" : "is a directory",
            Odd.TooLarge => "is larger than",
            Odd.Unreadable => store == Analytics ? "cannot be written" : "cannot be read",
            Odd.DuplicateKey => store == Settings ? "Coins (700)" : "given twice",
            _ => store == Settings ? "Coins (\"500\")" : store == Preferences ? "fullscreen" : "not a string",
        }, line);
        // Looks for entries of any kind, not just files, because what was moved aside may be a
        // directory, a pipe or a link.
        var aside = Directory.GetFileSystemEntries(dir, store.File + ".corrupt-*");
        Assert.Single(aside);
        Assert.Contains(Path.GetFileName(aside[0]), line);
        // moved: the name is free (or holds a new, regular file); copied: the file stays for the entries it still gives
        var now = Engine.Storage.DurableFile.KindOf(Path.Combine(dir, store.File));
        Assert.True(copiedAside ? now == Engine.Storage.FileKind.Regular : now is Engine.Storage.FileKind.Missing or Engine.Storage.FileKind.Regular, $"{store.File} is now {now}");
    }

    private void Make(Store store, Odd odd)
    {
        string path = Path.Combine(dir, store.File);
        // Stands before the switch, so on Windows even the plain text and size cases are skipped.
        Skip.If(OperatingSystem.IsWindows(), "pipes and device links in the file system are a Unix thing");
        switch (odd)
        {
            case Odd.Fifo:
                // Opening a pipe for reading blocks until a writer appears, and none does here. A
                // game that opened it blindly would run into the 60-second limit.
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", new[] { path }) { UseShellExecute = false })!)
                {
                    p.WaitForExit();
                    Assert.Equal(0, p.ExitCode);
                }
                break;
            case Odd.Directory:
                // The inner directory makes the entry non-empty, so a plain non-recursive delete
                // could not clear it away.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case Odd.DeviceLink:
                // Reading this device never reaches an end, and its reported length gives no
                // warning of that.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Odd.DuplicateKey:
                File.WriteAllText(path, store.Duplicate);
                break;
            case Odd.WrongType:
                File.WriteAllText(path, store.WrongType);
                break;
            case Odd.TooLarge:
                // sparse: no disk is spent on it
                using (var fs = new FileStream(path, FileMode.CreateNew)) fs.SetLength(store.MaxBytes + 1);
                break;
            case Odd.Unreadable:
                // as root, only the stores read at start-up can be checked: the program runs as another user there
                Skip.If(AsRoot && (store.Duplicate.Length == 0 || store == Online || Setpriv is null),
                        "root reads every file; this case runs as an ordinary user");
                // The contents are harmless, so the missing permission is the only thing wrong
                // with the file.
                File.WriteAllText(path, store.Duplicate.Length > 0 ? "{}" : "x");
                // Mode 000 denies reading even to the file's owner, as long as that is not root.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
                break;
        }
    }

    private static bool AsRoot => Environment.IsPrivilegedProcess;
    /// <summary>
    /// Null when neither path exists. Make skips the root case then, so AsNobody can rely on a
    /// value.
    /// </summary>
    private static string? Setpriv => new[] { "/usr/bin/setpriv", "/bin/setpriv" }.FirstOrDefault(File.Exists);

    private static (int Code, string Output) AsNobody(string[] args)
    {
        var psi = new ProcessStartInfo(Setpriv!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // setpriv switches user and group to 65534 and drops the supplementary groups, then env
        // sets HOME and starts the .NET host with the game and its arguments. Each replaces itself
        // with the next, so the Kill below reaches the game itself.
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "env", "HOME=" + args[2],
                     Smashyard.SettingsStress.StressChild.DotnetHost(), Path.Combine(AppContext.BaseDirectory, "Smashyard.dll") }.Concat(args))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the child runs. Otherwise a full pipe would block the
        // child, and the wait would look like a hang.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(); Assert.Fail("the game hangs on the odd file"); }
        p.WaitForExit();
        return (p.ExitCode, output.Result + errors.Result);
    }

    private static int Tool(string name, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(name, args) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode;
    }

    // a hang on the odd file fails the test instead of stopping the run
    private static void Bounded(Action test)
    {
        var run = Task.Run(test);
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the game hangs on the odd file");
        run.GetAwaiter().GetResult();
    }

    /// <summary>
    /// In-memory counterpart of the log file filter in AssertStartsAndHandles, for tests that hold
    /// the game themselves.
    /// </summary>
    private static List<string> Warnings(TestGame g, Store store) =>
        g.Context.Log.Lines.Where(l => l.Level >= LogLevel.Warning && l.Text.Contains(store.File)).Select(l => l.Text).ToList();
}
