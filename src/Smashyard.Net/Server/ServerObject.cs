using System.Numerics;
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Server;

/// <summary>A networked object of a room as the server keeps it, with the track of its stream.</summary>
internal sealed class ServerObject : IRecordedObject
{
    /// <summary>About two seconds of a 20 Hz stream: enough to judge a hit half a second back and a jump.</summary>
    private const int TrackLength = 48;

    private readonly List<TrackPoint> track = new(TrackLength);
    private Dictionary<string, double>? accepted;

    public ServerObject(int id, string template, int owner, byte group, Vector3 position, Quaternion rotation, double now)
    {
        Id = id; Template = template; Owner = owner; Group = group; Position = position; Rotation = rotation;
        track.Add(new TrackPoint(now, position));
    }

    public int Id { get; }
    public string Template { get; }
    public int Owner { get; set; }
    public byte Group { get; }
    public Vector3 Position { get; private set; }
    public Quaternion Rotation { get; }
    /// <summary>The owner has left and the master may speak for the object.</summary>
    public bool Orphaned;

    public IReadOnlyList<TrackPoint> Track => track;

    public ObjectInfo Info => new(Id, Template, Owner, Group, Position, Rotation);

    public void Record(double now, Vector3 position)
    {
        if (track.Count == TrackLength) track.RemoveAt(0);
        track.Add(new TrackPoint(now, position));
        Position = position;
    }

    /// <summary>A jump onto a respawn point starts the track afresh.</summary>
    public void Respawned(double now, Vector3 position)
    {
        track.Clear();
        Record(now, position);
    }

    public double SinceAccepted(string method, double now) =>
        accepted is not null && accepted.TryGetValue(method, out double t) ? now - t : double.PositiveInfinity;

    public void Accepted(string method, double now) => (accepted ??= new(StringComparer.Ordinal))[method] = now;
}
