using System.Numerics;

namespace Smashyard.Net.Client;

/// <summary>A networked object as this client holds it: who owns it and, for remote ones, its state stream.</summary>
public sealed class NetObject(NetworkClient client, int id, string template, int owner, byte group, Vector3 position, Quaternion rotation)
{
    public int Id { get; } = id;
    public string Template { get; } = template;
    public int OwnerActor { get; internal set; } = owner;
    public byte Group { get; } = group;
    public Vector3 Position { get; } = position;
    public Quaternion Rotation { get; } = rotation;
    public StateBuffer State { get; } = new();
    /// <summary>Whatever the game attaches (its object for this one).</summary>
    public object? Tag { get; set; }

    internal ushort SendSequence;

    public bool IsMine => OwnerActor == client.LocalActor;
    public NetPlayer? Owner => client.CurrentRoom?.Player(OwnerActor);
}
