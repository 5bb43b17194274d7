using Smashyard.Bench;

var scenarios = new Dictionary<string, Func<string[], int>>(StringComparer.Ordinal)
{
    [SimScenario.Name] = SimScenario.Run,
};

if (args.Length == 0 || !scenarios.TryGetValue(args[0], out var run))
{
    Console.WriteLine("usage: Smashyard.Bench <scenario> [options]; scenarios: " + string.Join(", ", scenarios.Keys));
    return 1;
}
return run(args[1..]);
