namespace Smashyard.Bench;

/// <summary>A measured scenario. Add a class per scenario and list it in <see cref="Program"/>'s registry.</summary>
public interface IScenario
{
    /// <summary>The name given on the command line.</summary>
    string Name { get; }
    string Description { get; }
    /// <summary>Runs the scenario and its baseline, and records the results in <c>args.Report</c>.</summary>
    void Run(BenchArgs args);
}
