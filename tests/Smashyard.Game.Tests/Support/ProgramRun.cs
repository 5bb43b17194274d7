namespace Smashyard.Game.Tests.Support;

/// <summary>The desktop program run in this process (tests that swap the console run in the console collection).</summary>
public static class ProgramRun
{
    /// <summary>Runs the program with <paramref name="args"/>; returns its exit code and everything it printed.</summary>
    public static (int Code, string Output) Here(params string[] args)
    {
        var text = new StringWriter();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(text);
        Console.SetError(text);
        try { return (Smashyard.Desktop.Program.Main(args), text.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }
}
