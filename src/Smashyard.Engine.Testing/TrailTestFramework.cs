using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Smashyard.Engine.Testing;

/// <summary>
/// The games a running test made; each test case runs with its own, so tests running side by side do not mix.
/// </summary>
internal sealed class TrailScope
{
    private static readonly AsyncLocal<TrailScope?> current = new();
    private readonly List<HeadlessGame> games = new();

    public static TrailScope? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    public void Add(HeadlessGame game)
    {
        lock (games) games.Add(game);
    }

    public void Clear()
    {
        lock (games) games.Clear();
    }

    /// <summary>The trails of the test's games, or null when it made none.</summary>
    public string? Describe()
    {
        lock (games)
        {
            if (games.Count == 0) return null;
            if (games.Count == 1) return games[0].Trail;
            return string.Join("\n", games.Select((g, i) => $"game {i + 1} of {games.Count}, {g.Trail}"));
        }
    }
}

/// <summary>
/// The xunit framework of our test projects: tests run as usual, and when one fails the steps its games took are
/// added to its failure message. A test project opts in with
/// <c>[assembly: Xunit.TestFramework("Smashyard.Engine.Testing.TrailTestFramework", "Smashyard.Engine.Testing")]</c>.
/// </summary>
public sealed class TrailTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions) =>
            base.RunTestCases(testCases.Select(c => (IXunitTestCase)new TrailTestCase(c)).ToList(), executionMessageSink, executionOptions);
    }

    /// <summary>Runs a test case with a scope of its own and a bus that adds the trail to its failures.</summary>
    private sealed class TrailTestCase(IXunitTestCase inner) : IXunitTestCase
    {
        public async Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments,
            ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
        {
            var scope = new TrailScope();
            TrailScope.Current = scope; // flows into the test's code, not back out of this method
            return await inner.RunAsync(diagnosticMessageSink, new TrailBus(messageBus, scope), constructorArguments, aggregator, cancellationTokenSource);
        }

        public Exception InitializationException => inner.InitializationException;
        public IMethodInfo Method => inner.Method;
        public int Timeout => inner.Timeout;
        public string DisplayName => inner.DisplayName;
        public string SkipReason => inner.SkipReason;
        public ISourceInformation SourceInformation { get => inner.SourceInformation; set => inner.SourceInformation = value; }
        public ITestMethod TestMethod => inner.TestMethod;
        public object[] TestMethodArguments => inner.TestMethodArguments;
        public Dictionary<string, List<string>> Traits => inner.Traits;
        public string UniqueID => inner.UniqueID;
        public void Serialize(IXunitSerializationInfo info) => inner.Serialize(info);
        public void Deserialize(IXunitSerializationInfo info) => throw new NotSupportedException("made at run time, never deserialised");
    }

    private sealed class TrailBus(IMessageBus inner, TrailScope scope) : IMessageBus
    {
        public bool QueueMessage(IMessageSinkMessage message)
        {
            switch (message)
            {
                case ITestStarting:
                    scope.Clear();
                    break;
                case ITestFailed failed when scope.Describe() is { } trail && failed.Messages.Length > 0:
                    var messages = (string[])failed.Messages.Clone();
                    messages[0] += "\n\n" + trail;
                    message = new TestFailed(failed.Test, failed.ExecutionTime, failed.Output, failed.ExceptionTypes, messages,
                        failed.StackTraces, failed.ExceptionParentIndices);
                    break;
            }
            return inner.QueueMessage(message);
        }

        public void Dispose() { } // the runner that made the inner bus disposes it
    }
}
