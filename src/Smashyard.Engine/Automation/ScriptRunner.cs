/*
 * Steps through parsed commands from inside the game loop. Load reads and parses a script;
 * BeforeFrame first serves a pending wait or key release, then calls Execute for one command after
 * another until one returns true because it needs a frame. What must survive between frames sits
 * in fields: waitLeft for timed waits, waitingFor and waitForLeft for a missing object, heldKey
 * for a key still down. The run ends once, by quit, the end of the script, Fail or Stop, and
 * Finished then turns later calls into no-ops.
 */
using System.Text.Json;
using Smashyard.Engine.UI;

namespace Smashyard.Engine.Automation;

/// <summary>
/// Plays an automation script against a running game, one step before each frame. A failed expectation
/// stops the run with exit code 1 and one line that names the script line and what was found instead.
/// </summary>
public sealed class ScriptRunner
{
    private readonly GameContext ctx;
    private readonly IReadOnlyList<ScriptCommand> commands;
    private readonly TextWriter output;
    private readonly bool quitAtEnd;
    /// <summary>
    /// Index of the command to run next; it has already moved past the one being waited on, which
    /// is why Stop looks at next - 1.
    /// </summary>
    private int next;
    private float waitLeft;
    private KeyCode heldKey = KeyCode.None;
    private bool releaseAfterWait;
    /// <summary>`wait-active`: the command waiting for its object, and the seconds it has left.</summary>
    private ScriptCommand? waitingFor;
    private float waitForLeft;

    public ScriptRunner(GameContext ctx, IReadOnlyList<ScriptCommand> commands, TextWriter output, bool quitAtEnd)
    {
        this.ctx = ctx;
        this.commands = commands;
        this.output = output;
        this.quitAtEnd = quitAtEnd;
    }

    public bool Finished { get; private set; }
    /// <summary>Null while running; 0 after quit or the end of the script, 1 after a failure or when cut short (<see cref="Stop"/>).</summary>
    public int? ExitCode { get; private set; }
    public string? Failure { get; private set; }

    /// <summary>
    /// Returns null with the error set if the file can't be read or any line is bad, so no script
    /// starts half valid. The game's commands must be registered before this call, because unknown
    /// verbs are rejected while parsing.
    /// </summary>
    public static ScriptRunner? Load(GameContext ctx, string path, TextWriter output, bool quitAtEnd, out string? error)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read script '{path}': {e.Message}";
            return null;
        }
        var cmds = ScriptParser.Parse(lines, out error, ScriptCommandTable.Of(ctx));
        return error is null ? new ScriptRunner(ctx, cmds, output, quitAtEnd) : null;
    }

    /// <summary>Runs script steps until one needs a frame to pass. <paramref name="dt"/> is the frame about to run.</summary>
    public void BeforeFrame(float dt)
    {
        if (Finished) return;
        using var scope = ctx.Enter();
        // The tolerance absorbs rounding from repeated subtraction, which could otherwise cost an
        // extra frame. With `wait 0.05` and dt 0.02, Execute leaves 0.03, the next two calls leave
        // 0.01 and -0.01, and the script goes on after three frames.
        if (waitLeft > 1e-5f)
        {
            waitLeft -= dt;
            return;
        }
        waitLeft = 0;
        if (waitingFor is { } w)
        {
            // The object is looked up before time is charged, so one that appears in the last
            // frame still counts. Once it is found, the following commands run in this same call.
            if (ctx.Objects.FindByName(w.Args[1]) is null)
            {
                waitForLeft -= dt;
                if (waitForLeft < -1e-5f) Fail(w, $"'{w.Args[1]}' did not become active within {w.Args[0]} s");
                return;
            }
            waitingFor = null;
        }
        // The key goes up before the next commands run, so they start with it released.
        if (heldKey != KeyCode.None && releaseAfterWait)
        {
            ctx.Input.SetInjectedKey(heldKey, false);
            heldKey = KeyCode.None;
            releaseAfterWait = false;
        }
        while (next < commands.Count && !Finished)
        {
            var c = commands[next++];
            if (Execute(c, dt)) return; // the step needs a frame
        }
        // A last command that needs a frame returns above, so the script ends only on a later
        // call, after that frame or wait has passed. The Finished test keeps a failure's exit code
        // from being overwritten by 0.
        if (!Finished && next >= commands.Count)
        {
            Finished = true;
            ExitCode = 0;
            if (quitAtEnd) ctx.Application.Quit();
        }
    }

    /// <summary>
    /// Returns true when a frame must pass before the next command. The parse results are ignored
    /// because ScriptParser.Validate has already accepted these arguments. A failure ends the
    /// caller's loop through Finished, whichever value is returned.
    /// </summary>
    private bool Execute(ScriptCommand c, float dt)
    {
        switch (c.Verb)
        {
            case "wait":
                ScriptParser.TryParseSeconds(c.Args[0], out float s);
                // The frame about to run counts towards the wait, so its dt is taken off now.
                // `wait 0` returns false and costs no frame.
                waitLeft = s - dt;
                return s > 0;
            case "key":
                ScriptParser.TryParseKey(c.Args[0], out var key);
                ctx.Input.SetInjectedKey(key, true);
                heldKey = key;
                releaseAfterWait = true;
                waitLeft = 0;
                return true;
            case "hold":
                ScriptParser.TryParseKey(c.Args[0], out var hk);
                ScriptParser.TryParseSeconds(c.Args[1], out float hs);
                ctx.Input.SetInjectedKey(hk, true);
                heldKey = hk;
                releaseAfterWait = true;
                // Even `hold` with 0 seconds returns true, so the key is down for one frame.
                waitLeft = hs - dt;
                return true;
            case "press":
                return Press(c);
            case "expect-scene":
                if (ctx.Scenes.Active.name != c.Args[0]) Fail(c, $"expected scene '{c.Args[0]}', found '{ctx.Scenes.Active.name}'");
                return false;
            case "expect-active":
                // The second lookup, with inactive objects, only picks the message: missing or
                // merely inactive.
                if (ctx.Objects.FindByName(c.Args[0]) is null)
                    Fail(c, ctx.Objects.FindByNameIncludingInactive(c.Args[0]) is null
                        ? $"no object called '{c.Args[0]}' in scene '{ctx.Scenes.Active.name}'"
                        : $"'{c.Args[0]}' exists but is not active");
                return false;
            case "expect-text":
                ExpectText(c);
                return false;
            case "type":
                return Type(c);
            case "wait-active":
                if (ctx.Objects.FindByName(c.Args[1]) is not null) return false;
                ScriptParser.TryParseSeconds(c.Args[0], out float most);
                waitingFor = c;
                // With `wait-active 1 Name` and dt 0.5 this leaves 0.5; the next failed lookup
                // leaves 0, which is still allowed, and the one after it fails.
                waitForLeft = most - dt;
                return true;
            case "dump-settings":
                DumpSettings(c);
                return false;
            case "screenshot":
                Screenshot(c);
                return true;
            case "quit":
                Finished = true;
                ExitCode = 0;
                ctx.Application.Quit();
                return true;
        }
        // Game commands run to completion here and can't ask for a frame; a script needs `wait`
        // after them for that.
        if (ScriptCommandTable.Of(ctx).TryGet(c.Verb, out var extra))
        {
            if (extra.Run(c.Args) is { } failure) Fail(c, failure);
            return false;
        }
        Fail(c, $"unknown command '{c.Verb}'");
        return true;
    }

    private bool Press(ScriptCommand c)
    {
        string name = c.Args[0];
        var button = ctx.UI.FindPressable(name, out bool sawButton);
        if (button is not null)
        {
            button.Press();
            return true;
        }
        // Goes from the most specific reason to the least: button not interactable, object active
        // but no button, object inactive, nothing of that name.
        Fail(c, sawButton ? $"button '{name}' is not interactable" : ctx.Objects.FindByNameIncludingInactive(name) is { } any
            ? (any.activeInHierarchy ? $"'{name}' is not a button" : $"button '{name}' is not active")
            : $"no button called '{name}' in scene '{ctx.Scenes.Active.name}'");
        return true;
    }

    /// <summary>Focuses the input field and types over what it holds, as a player who selected it all would.</summary>
    private bool Type(ScriptCommand c)
    {
        string name = c.Args[0];
        var field = ctx.Objects.FindByName(name)?.GetComponent<InputField>();
        if (field is null)
        {
            Fail(c, ctx.Objects.FindByNameIncludingInactive(name) is null ? $"no input field called '{name}'" : $"'{name}' is not an active input field");
            return true;
        }
        if (!field.IsInteractable()) { Fail(c, $"input field '{name}' is not interactable"); return true; }
        field.ActivateInputField();
        field.text = "";
        // The text is only queued here; InputState.BeginFrame hands it out as inputString for one
        // frame, so a frame has to pass.
        ctx.Input.AddTypedText(c.Args[1]);
        return true;
    }

    private void ExpectText(ScriptCommand c)
    {
        string name = c.Args[0], want = c.Args.Length > 1 ? c.Args[1] : "";
        var go = ctx.Objects.FindByName(name);
        if (go is null) { Fail(c, $"no active object called '{name}'"); return; }
        // A Text on the object itself wins over one on a child, so a button can be named and its
        // label checked.
        var t = go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>();
        if (t is null) { Fail(c, $"'{name}' has no text"); return; }
        // This is a case-sensitive substring test, so an empty expected text matches anything.
        if (!t.text.Contains(want, StringComparison.Ordinal)) Fail(c, $"text of '{name}' is \"{t.text}\", which does not contain \"{want}\"");
    }

    private void Screenshot(ScriptCommand c)
    {
        string path;
        // A relative path is resolved against the current directory, unlike in DumpSettings.
        try { path = Path.GetFullPath(c.Args[0]); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Fail(c, $"screenshot failed: '{c.Args[0]}' is not a usable file name ({e.Message})");
            return;
        }
        if (!ctx.Host.TakeScreenshot(path, out string err)) Fail(c, $"screenshot failed: {err}");
        else output.WriteLine(LogText.Printable($"screenshot written to {path}"));
    }

    /// <summary>
    /// The run ends before the script did (<paramref name="by"/>: "--seconds 5", "SIGINT", "closing the window"):
    /// a script whose every step ran counts as finished; otherwise it fails, naming the line it stopped at.
    /// </summary>
    public void Stop(string by)
    {
        if (Finished) return;
        // During a wait the unfinished command is next - 1, otherwise the first one not yet run is
        // next. If the last command left no wait, next equals the count and the run ends with 0.
        bool waiting = (waitLeft > 1e-5f || waitingFor is not null) && next > 0;
        int at = waiting ? next - 1 : next;
        if (at >= commands.Count)
        {
            Finished = true;
            ExitCode = 0;
            return;
        }
        Fail(commands[at], $"stopped by {by} before the script finished");
    }

    private void DumpSettings(ScriptCommand c)
    {
        var (ints, floats) = ctx.Settings.Snapshot();
        // Ordinal sorting gives the keys a fixed order, so two dumps can be compared as text.
        var doc = new Dictionary<string, object>
        {
            ["ints"] = new SortedDictionary<string, int>(ints.ToDictionary(k => k.Key, k => k.Value), StringComparer.Ordinal),
            ["floats"] = new SortedDictionary<string, float>(floats.ToDictionary(k => k.Key, k => k.Value), StringComparer.Ordinal),
        };
        try
        {
            // A relative path names a file in the profile directory, wherever the program was started from.
            var path = Path.GetFullPath(c.Args[0], Path.GetFullPath(ctx.Options.ProfileDir));
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(c, $"cannot write '{c.Args[0]}': {e.Message}");
        }
    }

    private void Fail(ScriptCommand c, string what)
    {
        // Only the first failure is kept; the line, exit code and quit request happen once.
        if (Finished) return;
        Failure = LogText.Printable($"script line {c.Line}: {c.Text}: {what}");
        // printed once: the log keeps it but does not echo it to the console a second time
        output.WriteLine(Failure);
        ctx.Log.Write(LogLevel.Error, Failure, echo: false);
        Finished = true;
        ExitCode = 1;
        ctx.Application.Quit();
    }
}
