using Microsoft.Extensions.DependencyInjection;
using Orleans.Placement;
using Orleans.Runtime.Placement;

namespace Smashyard.Net.Cluster;

/// <summary>
/// Places a server's card in the silo its key names, whoever calls first: the other servers read it all the time,
/// and preferring the caller's silo would put it where it dies with the wrong server.
/// </summary>
[GenerateSerializer, Immutable, Alias("Smashyard.KeyedSiloPlacement")]
public sealed class KeyedSiloPlacement : PlacementStrategy
{
    internal static readonly KeyedSiloPlacement Instance = new();
}

[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
public sealed class KeyedSiloPlacementAttribute() : PlacementAttribute(KeyedSiloPlacement.Instance);

internal sealed class KeyedSiloPlacementDirector : IPlacementDirector
{
    public Task<SiloAddress> OnAddActivation(PlacementStrategy strategy, PlacementTarget target, IPlacementContext context)
    {
        string key = target.GrainIdentity.Key.ToString()!;
        foreach (var silo in context.GetCompatibleSilos(target))
            if (silo.ToParsableString() == key) return Task.FromResult(silo);
        // that server is gone: an empty card here answers "no rooms" until the cluster forgets it
        return Task.FromResult(context.LocalSilo);
    }
}

public static class RoomDirectorySilo
{
    /// <summary>What a silo needs to serve the room directory: the placement of server cards and the local room host.</summary>
    public static ISiloBuilder AddRoomDirectory(this ISiloBuilder silo)
    {
        silo.Services.AddSingleton<LocalRoomHost>();
        silo.Services.AddPlacementDirector<KeyedSiloPlacement, KeyedSiloPlacementDirector>();
        return silo;
    }
}
