/*
 * Carries a client's request to create an object from a template, with Write and Read keeping the
 * same field order.
 */
using System.Numerics;
using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>Create a networked object from a registered template name; the sender becomes its owner.</summary>
public sealed record InstantiateRequest(string Template, Vector3 Position, Quaternion Rotation, byte Group)
{
    public void Write(NetDataWriter w)
    {
        w.PutId(MessageId.Instantiate); w.PutText(Template);
        Pose.PutVector(w, Position);
        w.Put(Rotation.X); w.Put(Rotation.Y); w.Put(Rotation.Z); w.Put(Rotation.W);
        w.Put(Group);
    }

    public static InstantiateRequest Read(ref PacketReader r)
    {
        string t = r.ReadString(128);
        var p = Pose.ReadVector(ref r);
        var q = new Quaternion(r.ReadFiniteFloat(), r.ReadFiniteFloat(), r.ReadFiniteFloat(), r.ReadFiniteFloat());
        // A rotation shorter than 0.001 (squared length under 1e-6) becomes identity, because
        // scaling a zero quaternion gives NaN. The group byte follows the rotation on the wire, so
        // it is read last.
        var m = new InstantiateRequest(t, p, q.LengthSquared() < 1e-6f ? Quaternion.Identity : Quaternion.Normalize(q), r.ReadByte());
        r.ExpectEnd();
        return m;
    }
}
