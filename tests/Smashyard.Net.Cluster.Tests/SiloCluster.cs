/*
 * Starts the in-process Orleans cluster that the directory tests share as a class fixture.
 * InitializeAsync deploys the silos, gives each its own directory and waits until they all see
 * each other; only then may tests use Servers. The directories' messages all go to one Log.
 */
using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Orleans.Configuration;
using Orleans.TestingHost;

namespace Smashyard.Net.Cluster.Tests;

/// <summary>
/// Named to the builder only as a type, so it needs a parameterless constructor.
/// </summary>
public sealed class SiloConfigurator : ISiloConfigurator
{
    public void Configure(ISiloBuilder silo)
    {
        silo.AddRoomDirectory();
        silo.Configure<ClusterMembershipOptions>(ClusterNode.Tuned);
    }
}

/// <summary>Three in-process silos, each with the room directory a room server in it would use.</summary>
public sealed class SiloCluster : IAsyncLifetime
{
    public TestCluster Cluster { get; } = new TestClusterBuilder(initialSilosCount: 3).AddSiloBuilderConfigurator<SiloConfigurator>().Build();
    public List<(SiloHandle Silo, ClusterRoomDirectory Directory, LocalRoomHost Host)> Servers { get; } = [];
    public System.Collections.Concurrent.ConcurrentQueue<string> Log { get; } = new();

    public async Task InitializeAsync()
    {
        await Cluster.DeployAsync();
        int n = 0;
        foreach (var silo in Cluster.GetActiveSilos())
        {
            // The cast holds because the silos run inside the test process, which is what makes
            // their services reachable.
            var services = ((InProcessSiloHandle)silo).SiloHost.Services;
            // Ports run 40000, 40001, 40002 in the order of Servers, so a test can tell from an
            // offered port which server was meant.
            var directory = new ClusterRoomDirectory(services.GetRequiredService<IGrainFactory>(), services.GetRequiredService<IClusterMembershipService>(),
                silo.SiloAddress.ToParsableString(), new ClusterDirectoryOptions { PublicHost = "127.0.0.1", PublicPort = 40000 + n++ }, Log.Enqueue);
            Servers.Add((silo, directory, services.GetRequiredService<LocalRoomHost>()));
        }
        Assert.True(await Until(() => Servers.All(s => s.Directory.Servers == 3), 10), "the directories did not see each other");
    }

    /// <summary>
    /// Polls about every 20 ms and looks once more when time is up. The condition may run many
    /// times, so one with an effect, such as reserving a name, must bear repeating until it
    /// succeeds.
    /// </summary>
    public static async Task<bool> Until(Func<bool> condition, double seconds = 5)
    {
        var w = Stopwatch.StartNew();
        while (w.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            await Task.Delay(20);
        }
        return condition();
    }

    public async Task DisposeAsync()
    {
        // Directories go first, while the silos they talk to are still running.
        foreach (var s in Servers) await s.Directory.DisposeAsync();
        await Cluster.DisposeAsync();
    }
}
