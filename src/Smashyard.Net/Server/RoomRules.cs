using System.Numerics;

namespace Smashyard.Net.Server;

/// <summary>
/// What a game allows in its rooms. The server knows no game: the game hands it these rules (templates, motion, and
/// the remote calls the server must consent to). <see cref="None"/> lets every member do anything it owns.
/// </summary>
public sealed class RoomRules
{
    public static readonly RoomRules None = new();

    /// <summary>Whether a member may create an object from a template; null takes any.</summary>
    public Func<TemplateRequest, bool>? MayInstantiate { get; init; }

    /// <summary>The limits of streamed motion; null takes any finite pose.</summary>
    public MotionRules? Motion { get; init; }

    /// <summary>Remote calls the server passes on only when their rule returns null (else the refusal's kind), by method name.</summary>
    public IReadOnlyDictionary<string, CallRule> Calls { get; init; } = new Dictionary<string, CallRule>(StringComparer.Ordinal);
}

/// <summary>A member asks for an object: the room, the template, whether it is the master, how many of that template it owns.</summary>
public readonly record struct TemplateRequest(string Room, string Template, bool FromMaster, int OwnedOfTemplate, Vector3 Position);

/// <summary>How a streamed object may move: no faster than a speed, within a box, and jumps only onto a respawn point.</summary>
public sealed class MotionRules
{
    /// <summary>Metres per second the fastest object can reach.</summary>
    public required float MaxSpeed { get; init; }
    /// <summary>Distance a stream may be ahead of that speed, for samples that travel unevenly.</summary>
    public float Slack { get; init; } = 4f;
    public required Vector3 BoundsMin { get; init; }
    public required Vector3 BoundsMax { get; init; }
    /// <summary>Places an object may jump to at once, within <see cref="RespawnRadius"/>.</summary>
    public IReadOnlyList<Vector3> RespawnPoints { get; init; } = [];
    public float RespawnRadius { get; init; } = 3f;

    public bool InBounds(Vector3 p) =>
        p.X >= BoundsMin.X && p.Y >= BoundsMin.Y && p.Z >= BoundsMin.Z && p.X <= BoundsMax.X && p.Y <= BoundsMax.Y && p.Z <= BoundsMax.Z;

    public bool IsRespawnPoint(Vector3 p)
    {
        foreach (var r in RespawnPoints)
            if (Vector3.Distance(r, p) <= RespawnRadius) return true;
        return false;
    }
}

/// <summary>Null passes the call on; a text refuses it and names the kind of refusal for the log.</summary>
public delegate string? CallRule(CallCheck call);

/// <summary>A position of a streamed object and the server time it arrived.</summary>
public readonly record struct TrackPoint(double Time, Vector3 Position);

/// <summary>A networked object as the server's record holds it.</summary>
public interface IRecordedObject
{
    int Id { get; }
    string Template { get; }
    int Owner { get; }
    /// <summary>Recent accepted positions with the server's receive times, oldest first (the creation point first).</summary>
    IReadOnlyList<TrackPoint> Track { get; }
}

/// <summary>A remote call as the server sees it, with the room's record to judge it by.</summary>
public sealed class CallCheck
{
    public required string Method { get; init; }
    public required object?[] Args { get; init; }
    public required double Now { get; init; }
    /// <summary>Seconds since this object's last accepted call of this method (infinity when none).</summary>
    public required double SinceLastAccepted { get; init; }
    public required IRecordedObject Through { get; init; }
    public required int SenderActor { get; init; }
    public required bool SenderIsMaster { get; init; }
    /// <summary>The members by actor and nickname.</summary>
    public required IReadOnlyList<(int Actor, string Nickname)> Members { get; init; }
    public required IReadOnlyList<IRecordedObject> Objects { get; init; }
}
