/*
 * Describes one object inside larger messages, so it writes no id byte and does not check for the
 * end. ObjectCreatedMessage sends a single one, JoinedRoomMessage a counted list.
 */
using System.Numerics;
using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>A networked object as every client of the room knows it.</summary>
public sealed record ObjectInfo(int Id, string Template, int Owner, byte Group, Vector3 Position, Quaternion Rotation)
{
    public void Write(NetDataWriter w)
    {
        w.Put(Id); w.PutText(Template); w.Put(Owner); w.Put(Group);
        Pose.PutVector(w, Position);
        w.Put(Rotation.X); w.Put(Rotation.Y); w.Put(Rotation.Z); w.Put(Rotation.W);
    }

    public static ObjectInfo Read(ref PacketReader r)
    {
        int id = r.ReadInt(); string t = r.ReadString(); int owner = r.ReadInt(); byte g = r.ReadByte();
        var p = Pose.ReadVector(ref r);
        // Constructor arguments are evaluated left to right, which gives X, Y, Z, W as written;
        // NaN or infinity throws.
        var q = new Quaternion(r.ReadFiniteFloat(), r.ReadFiniteFloat(), r.ReadFiniteFloat(), r.ReadFiniteFloat());
        return new ObjectInfo(id, t, owner, g, p, q);
    }
}
