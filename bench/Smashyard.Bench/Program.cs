using Smashyard.Bench;

// Runs named scenarios: dotnet run -c Release --project bench/Smashyard.Bench -- <scenario|all> [key=value ...]
if (args.Length >= 2 && args[0] == NetRelayProcess.Flag) return NetRelayProcess.Run(args[1], args[2..]);
if (args.Length >= 1 && args[0] == NetClientProcess.Flag) return NetClientProcess.Run(args[1..]);
IScenario[] registry =
[
    new CoreScenario(),
    new SimScenario(),
    new RenderScenario(),
    new FightScenario(),
    new MenuScenario(),
    new DeformScenario(),
    new StartupScenario(),
    new KillStoreScenario(),
    new NetScenario(),
    new ClusterNetScenario(),
    new LobbyScenario(),
    new DifficultyScenario(),
];

if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
{
    Console.WriteLine("usage: Smashyard.Bench <scenario|all> [key=value ...]");
    foreach (var s in registry) Console.WriteLine($"  {s.Name,-8} {s.Description}");
    return args.Length == 0 ? 2 : 0;
}

// a variant is named by two words ("net cluster")
int named = args.Length > 1 && registry.Any(s => s.Name == $"{args[0]} {args[1]}") ? 2 : 1;
string wanted = string.Join(' ', args.Take(named));
var chosen = args[0] == "all" ? registry : registry.Where(s => s.Name == wanted).ToArray();
if (chosen.Length == 0)
{
    Console.Error.WriteLine($"unknown scenario '{args[0]}'; known: {string.Join(", ", registry.Select(s => s.Name))}");
    return 2;
}
#if DEBUG
Console.Error.WriteLine("warning: a Debug build measures the debugger-friendly code; run with -c Release");
#endif

var report = new BenchReport();
try
{
    foreach (var s in chosen) s.Run(new BenchArgs(s.Name, args.Skip(args[0] == "all" ? 1 : named), report));
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
report.PrintTable(Console.Out);
Console.WriteLine();
report.PrintJsonLines(Console.Out);
return report.AllGoalsMet ? 0 : 1;
