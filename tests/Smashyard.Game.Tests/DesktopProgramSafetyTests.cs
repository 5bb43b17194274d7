/*
 * Brings the program to its end in many ways and checks the exit code, the printed text and what
 * is left in the profile. RunHere runs it inside the test process, while Child starts a real
 * process where a test needs signals or a second owner of the profile lock. xUnit builds a new
 * instance for each test case, so each has its own scratch directory, which Dispose removes.
 * Across the tests exit code 0 is a clean end, 1 a script that failed or was cut short, 2 a bad
 * argument and 3 a profile that could not be locked.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Smashyard.Game.Tests;

/// <summary>The program's own ends: a profile in use, signals, a full disk, scripts cut short and odd arguments.</summary>
[Collection(ConsoleCollection.Name)]
public class DesktopProgramSafetyTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "smashyard-ends-" + Guid.NewGuid().ToString("N"));

    public DesktopProgramSafetyTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // An IOException leaves the directory behind instead of failing a test that has already
        // given its result.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string Settings => Path.Combine(dir, "settings.json");

    /// <summary>Runs the program in this process and returns its exit code and everything it printed.</summary>
    private static (int Code, string Output) RunHere(params string[] args) => Support.ProgramRun.Here(args);

    /// <summary>
    /// The random part of the name lets one test write several scripts. They land in the profile
    /// directory itself, so a test that compares directory entries must write its scripts before it
    /// takes the snapshot.
    /// </summary>
    private string Script(string text)
    {
        var p = Path.Combine(dir, "script-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        File.WriteAllText(p, text);
        return p;
    }

    [Fact]
    public void ASecondCopyOnAProfileInUseIsRefusedAndTouchesNothing()
    {
        // the first copy buys truck 1 in the garage and then stays in the game
        File.WriteAllText(Settings, "{\"ints\":{\"Coins\":20000,\"ConsentAccepted\":1,\"IsfirsttimeReward\":1},\"floats\":{}}");
        // The truck costs 5,000 of the seeded 20,000 coins, hence the 15,000 the script expects.
        // The last wait is far longer than the test, so the first copy keeps running and holding
        // the profile until it gets a signal.
        string buy = Script("wait 0.5\npress PlayButton\nwait 0.5\npress DerbyCard\nwait 0.5\npress Level 1\nwait 2.2\n" +
                            "press GarageRightButton\npress GarageBuyButton\nexpect-text GarageCoinsText 15,000\nwait 100000\n");
        using var first = Child.Start("--headless", "--profile", dir, "--script", buy);
        // Polls the settings file and not the game, so the purchase is known to be on disk before
        // the second copy starts.
        Assert.True(first.WaitFor(() => ReadInt("CarLock1") == 1), "the first copy never bought the truck\n" + first.Output);

        // Taken after the purchase was saved, while the first copy sits in its long wait. From
        // here on a changed byte in the settings, a longer log or a new file would be the refused
        // copy's doing.
        byte[] settingsBefore = File.ReadAllBytes(Settings);
        long logBefore = new FileInfo(Path.Combine(dir, "smashyard.log")).Length;
        var entriesBefore = Directory.GetFileSystemEntries(dir).Order().ToArray();
        var (code, output) = RunHere("--headless", "--profile", dir, "--seconds", "2");

        Assert.Equal(3, code);
        string line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("is in use by another copy of Smashyard", line);
        // The message must name the process that holds the profile, which is the child itself
        // because Start launches it without a wrapper.
        Assert.Contains($"process {first.Id}", line);
        Assert.Equal(settingsBefore, File.ReadAllBytes(Settings));
        Assert.Equal(logBefore, new FileInfo(Path.Combine(dir, "smashyard.log")).Length);
        Assert.Equal(entriesBefore, Directory.GetFileSystemEntries(dir).Order().ToArray());

        Assert.Equal(1, first.Stop(Signal.Term)); // its script was cut short
        Assert.Equal(1, ReadInt("CarLock1"));
        Assert.Equal(15000, ReadInt("Coins"));

        // once the first copy has ended, the profile is free again
        Assert.Equal(0, RunHere("--headless", "--profile", dir, "--seconds", "0.5").Code);
    }

    [SkippableFact]
    public void AWindowedSecondCopyIsRefusedToo()
    {
        // The path is split on colons, the Unix separator. The result is null when no directory on
        // it holds the tool, and the test is then skipped.
        string? xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(p => Path.Combine(p, "xvfb-run")).FirstOrDefault(File.Exists);
        Skip.If(xvfb is null, "xvfb-run is not installed (.ci/run installs it)");
        // The test process takes the lock itself, so the refusal below must name the test's own
        // process id.
        Assert.Equal(Engine.Storage.ProfileLock.Outcome.Acquired, Engine.Storage.ProfileLock.TryAcquire(dir, out var held, out _));
        using (held)
        {
            // the message window closes by itself after --seconds
            using var second = Child.StartTool(xvfb!, "-a", "-s", "-screen 0 1280x720x24", "dotnet", Child.ProgramPath, "--profile", dir, "--seconds", "1");
            Assert.Equal(3, second.WaitForExit());
            Assert.Contains($"is in use by another copy of Smashyard (process {Environment.ProcessId})", second.Output);
            // The lock file held by the test is the one entry allowed, so the refused copy may
            // write neither settings nor a log.
            Assert.Equal(new[] { Path.Combine(dir, "smashyard.lock") }, Directory.GetFileSystemEntries(dir));
        }
    }

    /// <summary>
    /// How the profile looks when the player starts. Stale and StaleUnreadable have a lock file
    /// nobody holds, with mode 644 or 600, in a directory the player owns. Held is the same as
    /// Stale but locked by the test process. In StaleInStickyDirectory the player may write to the
    /// directory but not remove another user's file, and in NoneInAReadOnlyDirectory there is no
    /// lock file and the player may not create one.
    /// </summary>
    public enum LeftLock { Stale, StaleUnreadable, Held, StaleInStickyDirectory, NoneInAReadOnlyDirectory }

    /// <summary>
    /// A lock file left by another user (a run with sudo): the player may remove it from their own directory when
    /// nothing holds it; held, the start is refused as in use; not removable, the start is refused naming the file.
    /// </summary>
    [SkippableTheory]
    [InlineData(LeftLock.Stale, 0, "the stale file was removed and made anew")]
    [InlineData(LeftLock.StaleUnreadable, 0, "the stale file was removed and made anew")]
    [InlineData(LeftLock.Held, 3, "is in use by another copy of Smashyard")]
    [InlineData(LeftLock.StaleInStickyDirectory, 3, "cannot be locked")]
    [InlineData(LeftLock.NoneInAReadOnlyDirectory, 3, "let this user write to")]
    public void ALockFileOfAnotherUserIsNeverSilentlyIgnored(LeftLock left, int expectedCode, string said)
    {
        // A non-null answer is the reason this machine cannot run the program as another user, and
        // it becomes the skip message.
        string? cannot = Support.OtherUser.CannotRun(Child.ProgramPath);
        Skip.If(cannot is not null, cannot);
        string? setpriv = Support.OtherUser.Setpriv;
        string profile = Path.Combine(dir, "player");
        Directory.CreateDirectory(profile);
        // the test (root) is the other user; the player is nobody
        if (left != LeftLock.NoneInAReadOnlyDirectory)
        {
            // The number is just text in the file: no lock is taken here, so the file counts as
            // stale unless the test locks it further down.
            File.WriteAllText(Path.Combine(profile, "smashyard.lock"), "999\n");
            Assert.Equal(0, Tool("chmod", left == LeftLock.StaleUnreadable ? "600" : "644", Path.Combine(profile, "smashyard.lock")));
        }
        // The player must be able to pass through the parent directory to reach the profile.
        Assert.Equal(0, Tool("chmod", "755", dir));
        // Mode 1777 lets everyone create files, but the sticky bit keeps a user from deleting
        // files of others in a directory that is not theirs. So the player can write a log there
        // yet cannot remove root's lock file. For the read-only case neither command runs, and the
        // directory stays with the test's user.
        if (left == LeftLock.StaleInStickyDirectory) Assert.Equal(0, Tool("chmod", "1777", profile));
        else if (left != LeftLock.NoneInAReadOnlyDirectory) Assert.Equal(0, Tool("chown", "nobody:nogroup", profile));
        Engine.Storage.ProfileLock? held = null;
        // Taken last, after the modes and the owner are set, and kept until the player has exited.
        // In the other cases held stays null, which a using statement accepts.
        if (left == LeftLock.Held) Assert.Equal(Engine.Storage.ProfileLock.Outcome.Acquired, Engine.Storage.ProfileLock.TryAcquire(profile, out held, out _));
        using (held)
        {
            // Drops to the user and group nobody and clears the extra groups, so that no right of
            // root's groups remains. HOME points at the profile because the inherited one belongs
            // to the test's user.
            using var player = Child.StartTool(setpriv!, "--reuid=65534", "--regid=65534", "--clear-groups", "env", "HOME=" + profile,
                Smashyard.SettingsStress.StressChild.DotnetHost(), Child.ProgramPath, "--headless", "--profile", profile, "--seconds", "0.5");
            Assert.True(player.WaitForExit() == expectedCode, player.Output);
            string log = File.Exists(Path.Combine(profile, "smashyard.log")) ? File.ReadAllText(Path.Combine(profile, "smashyard.log")) : "";
            // For a held lock or a read-only directory the message is looked for in what the
            // player printed. In the other three cases the player can write to the profile, so it
            // is looked for in the log.
            if (left is LeftLock.Held or LeftLock.NoneInAReadOnlyDirectory) Assert.Contains(said, player.Output);
            else Assert.Contains(said, log);
            if (left == LeftLock.StaleInStickyDirectory)
            {
                // one line that says which file to remove, and the reason in the log too
                string line = Assert.Single(player.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Contains($"remove {Path.Combine(profile, "smashyard.lock")}", line);
                Assert.Contains("[error] Smashyard not starting", log);
            }
            if (left == LeftLock.NoneInAReadOnlyDirectory) Assert.Single(player.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        // The file was created by root, so nobody as its owner shows that it was replaced and not
        // merely reused.
        if (expectedCode == 0) Assert.Equal("nobody", Owner(Path.Combine(profile, "smashyard.lock")));
    }

    /// <summary>
    /// Asks stat for the name of the user who owns the file.
    /// </summary>
    private static string Owner(string path)
    {
        var psi = new ProcessStartInfo("stat", new[] { "-c", "%U", path }) { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        string owner = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return owner;
    }

    [SkippableTheory]
    [InlineData(Signal.Term, "SIGTERM")]
    [InlineData(Signal.Hup, "SIGHUP")]
    [InlineData(Signal.Int, "SIGINT")]
    public void SignalsEndTheGameCleanlyWithTheShutdownLine(Signal signal, string name)
    {
        Skip.If(OperatingSystem.IsWindows(), "these are Unix signals");
        using var game = Child.Start("--headless", "--profile", dir);
        // A stored Level of 1 shows that the boot has got as far as writing the profile, so the
        // signal meets a running game.
        Assert.True(game.WaitFor(() => ReadInt("Level") == 1), "the game never seeded its profile\n" + game.Output);
        // Without a script a signal is a normal end with code 0; with an unfinished script the
        // same signal gives 1.
        Assert.Equal(0, game.Stop(signal));
        string log = File.ReadAllText(Path.Combine(dir, "smashyard.log"));
        Assert.Contains($"ending on {name}", log);
        Assert.EndsWith("Game shut down.", log.TrimEnd());
        Assert.Equal(1, ReadInt("Level"));
    }

    /// <summary>
    /// SIGTERM at spread-out moments of a windowed start, from just after the program holds its profile to the menu:
    /// every one ends the game cleanly, with its shutdown line. On the real clock, as a player's logout would come.
    /// </summary>
    [SkippableFact]
    public void SigtermAtAnyMomentOfAWindowedStartEndsItCleanly()
    {
        Skip.If(OperatingSystem.IsWindows(), "these are Unix signals");
        string? xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(p => Path.Combine(p, "xvfb-run")).FirstOrDefault(File.Exists);
        Skip.If(xvfb is null, "xvfb-run is not installed (.ci/run installs it)");
        // Twenty starts with 0.3 seconds between their moments put the signals from 0 to 5.7
        // seconds after the lock was taken. Four run at a time.
        const int Starts = 20, AtOnce = 4;
        const double Spread = 0.3; // seconds between the moments of two starts
        // Collected instead of asserted on the spot, so that one report can show several failing
        // moments. The bag is thread-safe because the loop bodies run in parallel.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, Starts, new ParallelOptions { MaxDegreeOfParallelism = AtOnce }, i =>
        {
            string profile = Path.Combine(dir, $"start{i}");
            Directory.CreateDirectory(profile);
            using var game = Child.StartTool(xvfb!, "-a", "-s", "-screen 0 1280x720x24", "dotnet", Child.ProgramPath, "--profile", profile);
            // the lock names the game's own process (not the wrapper's) once the program has its signals in hand
            int pid = 0;
            if (!game.WaitFor(() => (pid = LockHolder(profile)) > 0)) { failures.Add($"start {i}: never took its profile\n{game.Output}"); return; }
            // Counted from the moment the lock was seen, not from the process start, so a slow
            // machine does not send the signal before the program can handle it.
            Thread.Sleep(TimeSpan.FromSeconds(i * Spread));
            // Goes straight to the game's process. Child.Stop would signal xvfb-run, the process
            // this Child started.
            Assert.Equal(0, Child.Kill(pid, (int)Signal.Term));
            // This is the exit code of xvfb-run, which passes on that of the command it ran.
            int code = game.WaitForExit();
            string log = File.Exists(Path.Combine(profile, "smashyard.log")) ? File.ReadAllText(Path.Combine(profile, "smashyard.log")) : "";
            if (code != 0 || !log.Contains("ending on SIGTERM", StringComparison.Ordinal) || !log.TrimEnd().EndsWith("Game shut down.", StringComparison.Ordinal))
                failures.Add($"start {i} (SIGTERM {i * Spread:0.0} s after the lock): exit {code}\n{log}\n{game.Output}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n----\n", failures));
    }

    // read past the game's lock: .NET would ask for a shared lock of its own and be refused
    private static int LockHolder(string profile)
    {
        // Flag 0 opens for reading only. A missing, empty or non-numeric file gives 0, which the
        // caller's polling takes as not yet locked.
        int fd = Open(Path.Combine(profile, "smashyard.lock"), 0);
        if (fd < 0) return 0;
        try
        {
            // Room enough for a process id and its newline; "999" and a newline, for example, is
            // trimmed and parsed to 999.
            var buffer = new byte[32];
            int n = Read(fd, buffer, buffer.Length);
            return n > 0 && int.TryParse(Encoding.ASCII.GetString(buffer, 0, n).Trim(), out int pid) ? pid : 0;
        }
        finally { Close(fd); }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    /// <summary>
    /// The count is pointer-sized, as size_t is in C. A negative result means an error, and
    /// LockHolder treats it like an empty file.
    /// </summary>
    [DllImport("libc", EntryPoint = "read", SetLastError = true)]
    private static extern int Read(int fd, byte[] buffer, nint count);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    [SkippableFact]
    public void AScriptCutShortByCtrlCExitsNonZeroNamingItsLine()
    {
        Skip.If(OperatingSystem.IsWindows(), "these are Unix signals");
        string reached = Path.Combine(dir, "reached.json");
        using var game = Child.Start("--headless", "--profile", dir, "--script", Script($"wait 0.5\nexpect-scene MainMenu\ndump-settings {reached}\nwait 100000\nquit\n"));
        Assert.True(game.WaitFor(() => File.Exists(reached)), "the script never reached its long wait\n" + game.Output);
        Assert.Equal(1, game.Stop(Signal.Int));
        Assert.Single(game.Output.Split('\n'), l => l.Contains("script line 4: wait 100000: stopped by SIGINT before the script finished", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1", "script line 3: wait 5: stopped by --seconds 1 before the script finished")]
    [InlineData("0", "script line 1: wait 0.5: stopped by --seconds 0 before the script finished")]
    public void AScriptCutShortBySecondsExitsNonZeroNamingItsLine(string seconds, string expected)
    {
        var (code, output) = RunHere("--headless", "--profile", dir, "--seconds", seconds, "--script", Script("wait 0.5\nexpect-scene MainMenu\nwait 5\nexpect-scene MainMenu\n"));
        Assert.Equal(1, code);
        Assert.Single(output.Split('\n'), l => l.Contains(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("NaN")]
    [InlineData("1e39")]
    [InlineData("1e300")]
    [InlineData("-1")]
    public void SecondsMustBeAFiniteNumber(string seconds)
    {
        // The value 1e39 is finite as a double but beyond the range of a float, and 1e300 is
        // further still. The row with -1 shows that a finite negative number is refused as well.
        var (code, output) = RunHere("--headless", "--profile", dir, "--seconds", seconds);
        Assert.Equal(2, code);
        Assert.Contains("--seconds needs a number of seconds", output);
        // The argument is refused before the profile is seeded, so no settings file appears.
        Assert.False(File.Exists(Settings));
    }

    [Theory]
    [InlineData("screenshot \"\"", "screenshot needs a file name")]
    [InlineData("dump-settings \"\"", "dump-settings needs a file name")]
    [InlineData("screenshot a\0b.png", "'a\\0b.png' is not a usable file name")]
    [InlineData("dump-settings \"x\0\"", "'x\\0' is not a usable file name")]
    public void EmptyPathsAndPathsWithNulGiveAClearError(string line, string expected)
    {
        var (code, output) = RunHere("--headless", "--profile", dir, "--script", Script("wait 0.1\n" + line + "\n"));
        Assert.Equal(1, code);
        string error = Assert.Single(output.Split('\n'), l => l.Contains("script line 2", StringComparison.Ordinal));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void ScriptErrorLinesAreEscapedCutAndPrintedOnce()
    {
        // Holds two control characters, which must be printed in escaped form, and 5000 letters,
        // which must be cut.
        string name = "Menu\u0001\u001b[31m" + new string('x', 5000);
        var (code, output) = RunHere("--headless", "--profile", dir, "--script", Script("wait 0.1\nexpect-scene " + name + "\n"));
        Assert.Equal(1, code);
        string error = Assert.Single(output.Split('\n'), l => l.Contains("script line 2", StringComparison.Ordinal));
        Assert.Contains("Menu\\x01\\x1B[31m", error);
        // A carriage return is let through because splitting on the newline leaves it at the end
        // of each line where lines end in CR LF.
        Assert.DoesNotContain(error, ch => char.IsControl(ch) && ch != '\r');
        // The upper bound is far below the 5000 letters, which proves the cut; the lower one shows
        // that a useful part of the name is kept.
        Assert.InRange(error.Length, 100, 600);

        // a bad line at parse time: printed once too, and in the log
        (code, output) = RunHere("--headless", "--profile", dir, "--script", Script("jump\u0007 now\n"));
        Assert.Equal(1, code);
        Assert.Single(output.Split('\n'), l => l.Contains("script line 1: unknown command 'jump\\x07'", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void AFullDiskKeepsTheLastGoodFileAndTheRunsOwnExitCode()
    {
        Skip.If(!OperatingSystem.IsLinux() || Environment.UserName != "root", "mounting a small file system needs root on Linux; this check runs in CI as root");
        string mount = Path.Combine(dir, "small");
        Directory.CreateDirectory(mount);
        // Any result but 0 skips the test, including the -1 that Tool gives when mount cannot be
        // started.
        Skip.If(Tool("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", mount) != 0, "this machine does not allow mounting a tmpfs");
        // The file system is unmounted in the finally block even after a failed check, since
        // Dispose could not delete a directory that is still a mount point.
        try
        {
            string good = "{\"ints\":{\"Level\":7,\"Coins\":321},\"floats\":{}}";
            File.WriteAllText(Path.Combine(mount, "settings.json"), good);
            // Created while there is still room, so the log file already exists when the disk is
            // full.
            File.WriteAllText(Path.Combine(mount, "smashyard.log"), "");
            using (var fill = new FileStream(Path.Combine(mount, "filler"), FileMode.Create))
            {
                var block = new byte[4096];
                // Writes blocks until the file system refuses one. Each flush hands the data to
                // the system, so the error turns up inside this loop.
                try { while (true) { fill.Write(block); fill.Flush(); } }
                catch (IOException) { }
                // Shortening to one byte past a block boundary keeps the last block in use: ten
                // blocks, 40960 bytes, become 36865, which still take ten.
                try { fill.SetLength(fill.Length - 4096 + 1); } catch (IOException) { } // leave room for nothing
            }

            var (code, output) = RunHere("--headless", "--profile", mount, "--seconds", "1", "--script", Script("wait 0.5\nexpect-scene MainMenu\n"));
            Assert.True(code == 0, output);
            // The old content must survive unchanged, and a failed save may not leave a truncated
            // settings file in its place.
            Assert.Equal(good, File.ReadAllText(Path.Combine(mount, "settings.json")));
            Assert.Contains("progress of this session is not being kept", output);
            Assert.Empty(Directory.GetFiles(mount, "*.tmp"));
        }
        finally { Assert.Equal(0, Tool("umount", mount)); }
    }

    /// <summary>
    /// Gives null when the file is missing, cannot be read, is not complete JSON or lacks the key.
    /// Callers can therefore poll it while another process is still writing.
    /// </summary>
    private int? ReadInt(string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Settings));
            return doc.RootElement.GetProperty("ints").TryGetProperty(key, out var v) ? v.GetInt32() : null;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException) { return null; }
    }

    /// <summary>
    /// Runs a system tool to its end and returns its exit code, or -1 when it cannot be started.
    /// Its output is redirected to keep it off the test's console.
    /// </summary>
    private static int Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    /// <summary>
    /// The values are the Unix signal numbers, because they are cast and passed straight to kill.
    /// </summary>
    public enum Signal { Hup = 1, Int = 2, Term = 15 }

    /// <summary>The real program in a child process, for what needs a second process: a lock across processes, real signals.</summary>
    private sealed class Child : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// Filled by the handlers of both streams, which run on other threads, so each access takes
        /// the lock on it.
        /// </summary>
        private readonly StringBuilder output = new();

        private Child(Process p) { process = p; }

        public int Id => process.Id;
        public string Output { get { lock (output) return output.ToString(); } }

        /// <summary>
        /// The program's assembly lies beside the test assembly and is run through the dotnet host.
        /// </summary>
        public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Smashyard.dll");

        /// <summary>Starts the program with <paramref name="args"/>.</summary>
        public static Child Start(params string[] args) => StartTool(Smashyard.SettingsStress.StressChild.DotnetHost(), new[] { ProgramPath }.Concat(args).ToArray());

        /// <summary>Starts <paramref name="tool"/> (a wrapper such as xvfb-run) with <paramref name="args"/>.</summary>
        public static Child StartTool(string tool, params string[] args)
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            var c = new Child(new Process { StartInfo = psi });
            // A null line marks the end of the stream and is not text. Both streams go into one
            // buffer, in the order in which their lines arrive.
            c.process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (c.output) c.output.AppendLine(e.Data); };
            c.process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (c.output) c.output.AppendLine(e.Data); };
            c.process.Start();
            // Reading can begin only once the process has started, and the handlers are attached
            // before that so that no line is missed.
            c.process.BeginOutputReadLine();
            c.process.BeginErrorReadLine();
            return c;
        }

        /// <summary>Polls until the condition holds or a minute has passed (a guard against hanging, not a speed goal).</summary>
        public bool WaitFor(Func<bool> condition)
        {
            var limit = Stopwatch.StartNew();
            while (limit.Elapsed < TimeSpan.FromSeconds(60))
            {
                if (condition()) return true;
                // A program that has ended stops the wait early, so a failed start is reported
                // with its output at once and not after a minute.
                if (process.HasExited) return false;
                Thread.Sleep(20);
            }
            return false;
        }

        /// <summary>Waits (a minute at most, a guard against hanging) for the end and returns the exit code.</summary>
        public int WaitForExit()
        {
            // The wait with a limit can return before the last redirected lines have been
            // delivered, so the wait without one follows before callers look at Output.
            Assert.True(process.WaitForExit(60_000), "the program did not end by itself\n" + Output);
            process.WaitForExit(); // drains the output
            return process.ExitCode;
        }

        /// <summary>Sends the signal and returns the exit code.</summary>
        public int Stop(Signal signal)
        {
            // The signal goes to the process that was started, so this suits children from Start;
            // with a wrapper it would reach the wrapper first.
            Assert.Equal(0, Kill(process.Id, (int)signal));
            return WaitForExit();
        }

        public void Dispose()
        {
            // Ends a child that a failed check left running, so that it no longer holds the
            // profile when the directory is deleted.
            if (!process.HasExited) { process.Kill(); process.WaitForExit(); }
            process.Dispose();
        }

        [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
        public static extern int Kill(int pid, int signal);
    }
}

/// <summary>Tests that swap the console's writers run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class ConsoleCollection
{
    /// <summary>
    /// A constant, because attribute arguments must be known at compile time. Classes that carry
    /// this name share one xUnit collection, and tests of one collection do not run in parallel
    /// with each other.
    /// </summary>
    public const string Name = "console";
}
