/*
 * Checks the automation scripts that drive a game: ScriptParser turns lines into commands or an
 * error naming the line, and ScriptRunner carries them out in a headless game. A test registers
 * and loads a scene, parses a script, then alternates BeforeFrame with one game frame until the
 * runner is finished. The outcome is read from ExitCode and Failure. Each of these loops has a
 * frame limit, so a stuck script fails the test and does not hang it.
 */
using Smashyard.Engine.Automation;
using Smashyard.Engine.UI;
using Smashyard.Engine.Testing;

namespace Smashyard.Engine.Tests;

public class AutomationTests
{
    /// <summary>
    /// The last argument takes the rest of the line, so names and texts may hold spaces:
    /// "wait-active 90 Level Complete" gives "90" and "Level Complete". An earlier argument with
    /// spaces needs quotes, as "Coin Label" does.
    /// </summary>
    [Theory]
    [InlineData("wait 0.5", "wait", new[] { "0.5" })]
    [InlineData("press Play Button  # comment", "press", new[] { "Play Button" })]
    [InlineData("expect-scene GamePlay tug of war", "expect-scene", new[] { "GamePlay tug of war" })]
    [InlineData("expect-text Coins 1500", "expect-text", new[] { "Coins", "1500" })]
    [InlineData("expect-text \"Coin Label\" You got 500", "expect-text", new[] { "Coin Label", "You got 500" })]
    [InlineData("hold W 2", "hold", new[] { "W", "2" })]
    [InlineData("key esc", "key", new[] { "esc" })]
    [InlineData("wait-active 90 Level Complete", "wait-active", new[] { "90", "Level Complete" })]
    public void ParsesCommands(string line, string verb, string[] args)
    {
        var cmds = ScriptParser.Parse(new[] { "# header", "", line }, out var error);
        Assert.Null(error);
        var c = Assert.Single(cmds);
        // The comment and the blank line give no command but still count, so the reported number
        // matches the script as written.
        Assert.Equal(3, c.Line);
        Assert.Equal(verb, c.Verb);
        Assert.Equal(args, c.Args);
    }

    /// <summary>
    /// Argument counts, numbers and key names are checked while parsing, before any command runs.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("wait soon", "'soon' is not a number of seconds")]
    [InlineData("wait -1", "is not a number of seconds")]
    [InlineData("key NoSuchKey", "'NoSuchKey' is not a key")]
    [InlineData("hold W", "takes 2 argument(s), found 1")]
    [InlineData("quit now", "takes no argument")]
    [InlineData("wait-active Done", "takes 2 argument(s), found 1")]
    [InlineData("wait-active soon Done", "'soon' is not a number of seconds")]
    public void BadLinesNameTheirLine(string line, string expected)
    {
        ScriptParser.Parse(new[] { "wait 1", line }, out var error);
        Assert.NotNull(error);
        Assert.StartsWith("script line 2:", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void RunnerPressesWaitsAndReportsWhatItFound()
    {
        using var g = new HeadlessGame();
        int clicks = 0;
        g.Context.Scenes.Register("S", _ =>
        {
            var go = new GameObject("Go", rectTransform: true);
            go.AddComponent<Button>().onClick.AddListener(() => clicks++);
            go.AddComponent<Text>().text = "Coins 300";
        });
        g.LoadScene("S");
        // The fifth line is meant to fail: the text is "Coins 300", and expect-text looks for the
        // given text within it.
        var cmds = ScriptParser.Parse(new[] { "press Go", "wait 0.5", "press Go", "expect-text Go Coins 300", "expect-text Go Coins 900" }, out _);
        var output = new StringWriter();
        var runner = new ScriptRunner(g.Context, cmds, output, quitAtEnd: true);
        int frames = 0;
        // frames++ is skipped once the runner is finished, so the count equals the frames that
        // were run.
        while (!runner.Finished && frames++ < 200)
        {
            runner.BeforeFrame(HeadlessGame.FrameTime);
            g.Frames(1);
        }
        Assert.Equal(2, clicks);
        Assert.InRange(frames, 30, 40); // the wait took half a second of loop time
        Assert.Equal(1, runner.ExitCode);
        Assert.Equal("script line 5: expect-text Go Coins 900: text of 'Go' is \"Coins 300\", which does not contain \"Coins 900\"", runner.Failure);
        // quitAtEnd asks the game to quit even when the script ends in a failure.
        Assert.True(g.Context.Application.QuitRequested);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(2f, false)]
    public void WaitActiveGoesOnWhenTheObjectShowsAndFailsWhenItDoesNotInTime(float appearsAfter, bool passes)
    {
        using var g = new HeadlessGame();
        GameObject? done = null;
        g.Context.Scenes.Register("S", _ =>
        {
            done = new GameObject("Level Done");
            done.SetActive(false);
        });
        g.LoadScene("S");
        var cmds = ScriptParser.Parse(new[] { "wait-active 1 Level Done", "expect-active Level Done" }, out _);
        var runner = new ScriptRunner(g.Context, cmds, new StringWriter(), quitAtEnd: false);
        int frames = 0;
        while (!runner.Finished && frames++ < 300)
        {
            // At 60 frames a second 0.5 s is frame 30. The object is shown before BeforeFrame, so
            // the runner can see it in the same pass. For 2 s it would be frame 120, but the wait
            // gives up after about 60.
            if (frames == (int)(appearsAfter * 60)) g.Do(() => done!.SetActive(true));
            runner.BeforeFrame(HeadlessGame.FrameTime);
            g.Frames(1);
        }
        Assert.Equal(passes ? 0 : 1, runner.ExitCode);
        if (passes) Assert.InRange(frames, 30, 33); // it went on in the frame the object showed
        else
        {
            Assert.Equal("script line 1: wait-active 1 Level Done: 'Level Done' did not become active within 1 s", runner.Failure);
            Assert.InRange(frames, 60, 63);
        }
    }

    [Fact]
    public void DumpSettingsWritesARelativePathIntoTheProfileAndAnAbsoluteOneWhereItSays()
    {
        using var g = new HeadlessGame();
        g.SetInt("Coins", 42);
        // The folder has a fresh name and does not exist yet, so the command has to create it.
        var elsewhere = Path.Combine(Path.GetTempPath(), "smashyard-dump-" + Guid.NewGuid().ToString("N"), "all.json");
        var cmds = ScriptParser.Parse(new[] { "dump-settings dumps/settings.json", "dump-settings " + elsewhere }, out _);
        var runner = new ScriptRunner(g.Context, cmds, new StringWriter(), quitAtEnd: true);
        for (int frames = 0; !runner.Finished && frames < 20; frames++)
        {
            runner.BeforeFrame(HeadlessGame.FrameTime);
            g.Frames(1);
        }
        Assert.Equal(0, runner.ExitCode);
        Assert.Contains("\"Coins\": 42", File.ReadAllText(Path.Combine(g.ProfileDir, "dumps", "settings.json")));
        // A relative path must not be resolved against the working directory of the process.
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "dumps", "settings.json")));
        Assert.Contains("\"Coins\": 42", File.ReadAllText(elsewhere));
        Directory.Delete(Path.GetDirectoryName(elsewhere)!, recursive: true);
    }

    [Fact]
    public void ACommandTheGameRegistersParsesByItsShapeAndReportsItsFailure()
    {
        using var g = new HeadlessGame();
        var seen = new List<string>();
        var table = ScriptCommandTable.Of(g.Context);
        // The handler returns null for success or the reason for a failure. The numbers are the
        // least and the most arguments allowed.
        table.Register("gear", 1, 2, args => { seen.Add(string.Join(",", args)); return args[0] == "bad" ? "no such gear" : null; });
        g.Context.Scenes.Register("S", _ => { });
        g.LoadScene("S");

        // A registered command is split at each word: the surplus is counted as a third argument,
        // not joined to the last one.
        ScriptParser.Parse(new[] { "gear 1 2 3" }, out var shapeError, table);
        Assert.Contains("'gear' takes 1 to 2 arguments, found 3", shapeError);
        ScriptParser.Parse(new[] { "gear 1" }, out var unknown);
        Assert.Contains("unknown command 'gear'", unknown); // another game's table knows nothing of it

        var cmds = ScriptParser.Parse(new[] { "gear 2 low", "gear bad", "gear 3" }, out var error, table);
        Assert.Null(error);
        var runner = new ScriptRunner(g.Context, cmds, new StringWriter(), quitAtEnd: false);
        for (int i = 0; i < 10 && !runner.Finished; i++) { runner.BeforeFrame(HeadlessGame.FrameTime); g.Frames(1); }
        // "gear 3" is missing because the runner stops at the first failure.
        Assert.Equal(new[] { "2,low", "bad" }, seen);
        Assert.Equal("script line 2: gear bad: no such gear", runner.Failure);
    }
}
