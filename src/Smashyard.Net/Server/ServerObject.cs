using System.Numerics;
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Server;

/// <summary>A networked object of a room as the server keeps it.</summary>
internal sealed class ServerObject(int id, string template, int owner, byte group, Vector3 position, Quaternion rotation)
{
    public readonly int Id = id;
    public readonly string Template = template;
    public int Owner = owner;
    public readonly byte Group = group;
    public Vector3 Position = position;
    public Quaternion Rotation = rotation;
    /// <summary>The owner has left and the master may speak for the object.</summary>
    public bool Orphaned;

    public ObjectInfo Info => new(Id, Template, Owner, Group, Position, Rotation);
}
