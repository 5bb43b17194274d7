using System.Diagnostics;
using Smashyard.SettingsStress;

// Writes settings every frame through the real loop and its background writer, and prints
// "flushed <n>" whenever frame n is known to be on disk. The parent kills it at random moments.
// The first argument is the profile dir; the process ends by itself after a minute.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Smashyard.SettingsStress <profile dir>");
    return 2;
}

var context = new GameContext(new GameOptions { ProfileDir = args[0], EchoLogToConsole = false, BackgroundSettingsWriter = true });
var loop = new GameLoop(context);
var store = context.Settings;
int counter = store.GetInt(StressKeys.Counter);
Console.Out.WriteLine($"start {counter}");

var frames = new Queue<(long Generation, int Counter)>();
int reported = counter;
var limit = Stopwatch.StartNew();
while (limit.Elapsed < TimeSpan.FromSeconds(60))
{
    counter++;
    int n = counter;
    using (context.Enter())
    {
        Settings.SetInt(StressKeys.Counter, n);
        Settings.SetFloat(StressKeys.Half, n * 0.5f);
        Settings.SetInt(StressKeys.Slot(n), n);
        Settings.SetInt(StressKeys.Odd, -n);
    }
    loop.Frame(1f / 60f); // the end of the frame hands the changes to the writer
    frames.Enqueue((store.Generation, n));

    long durable = store.DurableGeneration;
    int newest = -1;
    while (frames.Count > 0 && frames.Peek().Generation <= durable) newest = frames.Dequeue().Counter;
    if (newest > reported)
    {
        reported = newest;
        Console.Out.WriteLine($"flushed {newest}");
    }
}
loop.Dispose();
return 0;
