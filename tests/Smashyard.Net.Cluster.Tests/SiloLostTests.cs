using Microsoft.Extensions.DependencyInjection;
using Orleans.TestingHost;
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Cluster.Tests;

/// <summary>A cluster of its own: losing a silo would disturb the other tests' cluster.</summary>
public sealed class SiloLostTests : IAsyncLifetime
{
    private readonly SiloCluster fx = new();

    public Task InitializeAsync() => fx.InitializeAsync();
    public Task DisposeAsync() => fx.DisposeAsync();

    [Fact]
    public async Task ALostServerTakesItsRoomsOutOfEveryLobbyAndFreesTheirNames()
    {
        // a secondary silo: the test host keeps its membership in the first one
        var lost = fx.Servers.First(s => s.Silo.InstanceNumber != 0);
        var survivors = fx.Servers.Where(s => s != lost).ToList();
        foreach (var n in new[] { "lost-1", "lost-2" })
        {
            Assert.True(lost.Directory.TryReserve(n, "s"));
            lost.Directory.Publish(new RoomListing(n, 1, 4, true, new PropertyTable()), "", true);
        }
        Assert.True(survivors[0].Directory.TryReserve("kept", "s"));
        survivors[0].Directory.Publish(new RoomListing("kept", 1, 4, true, new PropertyTable()), "", true);
        Assert.True(await SiloCluster.Until(() => survivors.All(s => s.Directory.List("").Count(l => l.Name.StartsWith("lost-")) == 2)));
        // the others cannot take a held name
        Assert.False(survivors[1].Directory.TryReserve("lost-1", "s"));
        // a name held by a survivor whose grain happens to live in the silo about to be lost
        var lostGrains = ((InProcessSiloHandle)lost.Silo).SiloHost.Services.GetRequiredService<IGrainFactory>();
        Assert.True(await lostGrains.GetGrain<IRoomNameGrain>("away").Claim("a silo long gone", 7));
        Assert.True(survivors[0].Directory.TryReserve("away", "s"));

        await lost.Directory.DisposeAsync();
        await fx.Cluster.KillSiloAsync(lost.Silo);
        fx.Servers.Remove(lost);

        Assert.True(await SiloCluster.Until(() => survivors.All(s => !s.Directory.List("").Any(l => l.Name.StartsWith("lost-"))), 10),
            "the lost server's rooms stayed listed");
        Assert.All(survivors, s => Assert.Contains(s.Directory.List(""), l => l.Name == "kept"));
        Assert.True(await SiloCluster.Until(() => survivors.All(s => s.Directory.Servers == 2)));
        Assert.True(await SiloCluster.Until(() => survivors[1].Directory.TryReserve("lost-1", "s"), 10), "the lost server's name stayed taken");
        Assert.False(survivors[0].Directory.TryReserve("kept", "s"));
        // its holder claims it back before anyone else can take it
        await Task.Delay(TimeSpan.FromSeconds(2.5));
        Assert.False(survivors[1].Directory.TryReserve("away", "s"));
    }
}
