using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Smashyard.Net.Server;

namespace Smashyard.Net.Cluster;

/// <summary>How a room server joins a cluster.</summary>
public sealed class ClusterSettings
{
    /// <summary>The Redis server keeping the cluster's membership, "host:port".</summary>
    public required string Redis { get; init; }
    public string ClusterId { get; init; } = "smashyard";
    /// <summary>Where clients reach this room server; its host is also the address the other silos use.</summary>
    public required string PublicHost { get; init; }
    public required int PublicPort { get; init; }
    /// <summary>The TCP port the silos of the cluster talk on (one per server on a host).</summary>
    public int SiloPort { get; init; } = 11111;
}

/// <summary>
/// The silo co-hosted in a room server process, and the room directory it serves. Started before the room server
/// (the server needs the directory) and stopped after it.
/// </summary>
public sealed class ClusterNode : IAsyncDisposable
{
    private readonly IHost host;
    private readonly ClusterSettings settings;

    private ClusterNode(IHost host, ClusterSettings settings, ClusterRoomDirectory directory)
    {
        this.host = host;
        this.settings = settings;
        Directory = directory;
    }

    public ClusterRoomDirectory Directory { get; }

    public static async Task<ClusterNode> StartAsync(ClusterSettings settings, Action<string> log)
    {
        var advertised = await Advertised(settings.PublicHost);
        var builder = Host.CreateApplicationBuilder();
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        // the silo's own lines go to stderr: stdout is the room server's log (and a pipe the benchmark reads)
        builder.Logging.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
        // the silo writes hundreds of lines a second at Information
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // the room server's own handlers stop the process; the host must not take SIGTERM for itself
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(o => { o.ClusterId = settings.ClusterId; o.ServiceId = "smashyard"; });
            silo.UseRedisClustering(settings.Redis);
            silo.ConfigureEndpoints(advertised, settings.SiloPort, 0, listenOnAnyHostAddress: true);
            silo.Configure<ClusterMembershipOptions>(Tuned);
            silo.AddRoomDirectory();
        });
        var host = builder.Build();
        await host.StartAsync();
        var details = host.Services.GetRequiredService<ILocalSiloDetails>();
        var membership = host.Services.GetRequiredService<IClusterMembershipService>();
        var directory = new ClusterRoomDirectory(host.Services.GetRequiredService<IGrainFactory>(), membership,
            details.SiloAddress.ToParsableString(),
            new ClusterDirectoryOptions { ClusterId = settings.ClusterId, PublicHost = settings.PublicHost, PublicPort = settings.PublicPort }, log);
        int active = membership.CurrentSnapshot.Members.Values.Count(m => m.Status == SiloStatus.Active);
        log($"joined cluster '{settings.ClusterId}' (membership on redis {settings.Redis}) as {details.SiloAddress}: {active} server{(active == 1 ? "" : "s")} in it");
        return new ClusterNode(host, settings, directory);
    }

    /// <summary>
    /// Death in about a second when a process is killed and about 8 s when a host stops answering, instead of 10 s and
    /// over a minute: a dead server's rooms must leave every lobby within about 10 s.
    /// </summary>
    public static void Tuned(ClusterMembershipOptions o)
    {
        o.ProbeTimeout = TimeSpan.FromSeconds(1);
        o.NumMissedProbesLimit = 2;
        o.DeathVoteExpirationTimeout = TimeSpan.FromSeconds(10);
        o.TableRefreshTimeout = TimeSpan.FromSeconds(2);
    }

    /// <summary>Lets the grains of this silo reach the room server (seats for clients sent here).</summary>
    public void Attach(RoomServer server)
    {
        host.Services.GetRequiredService<LocalRoomHost>().ReserveSeat = server.Seats.Reserve;
        Directory.Players = () => server.ConnectedPeers;
    }

    public string Describe() => $"cluster '{settings.ClusterId}' with {Directory.Servers} servers";

    public async ValueTask DisposeAsync()
    {
        await Directory.DisposeAsync();
        await host.StopAsync();
        host.Dispose();
    }

    private static async Task<IPAddress> Advertised(string publicHost)
    {
        if (IPAddress.TryParse(publicHost, out var ip)) return ip;
        var found = await Dns.GetHostAddressesAsync(publicHost);
        return found.FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
            ?? found.FirstOrDefault() ?? throw new ArgumentException($"the public address '{publicHost}' does not resolve");
    }

    private sealed class QuietLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
