namespace Smashyard.Engine.Automation;

/// <summary>
/// Commands a game adds to the automation scripts, one table per game. A command runs within the frame step
/// of the script and returns null, or the text of its failure.
/// </summary>
public sealed class ScriptCommandTable
{
    private readonly Dictionary<string, Entry> commands = new(StringComparer.Ordinal);

    public readonly record struct Entry(int MinArgs, int MaxArgs, Func<string[], string?> Run);

    public static ScriptCommandTable Of(GameContext ctx) => ctx.Slot<ScriptCommandTable>();

    public void Register(string verb, int minArgs, int maxArgs, Func<string[], string?> run) =>
        commands[verb] = new Entry(minArgs, maxArgs, run);

    public bool TryGet(string verb, out Entry entry) => commands.TryGetValue(verb, out entry);
}
