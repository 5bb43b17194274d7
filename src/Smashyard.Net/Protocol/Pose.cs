/*
 * Holds an object's motion state and the vector encoding that other messages reuse.
 */
using System.Numerics;
using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>Where a networked object is and how it moves.</summary>
public record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity)
{
    /// <summary>
    /// Thirteen four-byte floats (3 position, 4 rotation, 3 velocity, 3 angular velocity) make 52
    /// bytes, and StateMessage.Bytes builds on this.
    /// </summary>
    public const int Bytes = 13 * 4;

    public readonly void Write(NetDataWriter w)
    {
        PutVector(w, Position);
        w.Put(Rotation.X); w.Put(Rotation.Y); w.Put(Rotation.Z); w.Put(Rotation.W);
        PutVector(w, Velocity);
        PutVector(w, AngularVelocity);
    }

    public static Pose Read(ref PacketReader r)
    {
        var p = ReadVector(ref r);
        var q = new Quaternion(r.ReadFiniteFloat(), r.ReadFiniteFloat(), r.ReadFiniteFloat(), r.ReadFiniteFloat());
        // Must come before Normalize, which would turn a zero quaternion into NaN. Anything
        // shorter than 0.001 counts as zero.
        if (q.LengthSquared() < 1e-6f) q = Quaternion.Identity;
        return new Pose(p, Quaternion.Normalize(q), ReadVector(ref r), ReadVector(ref r));
    }

    public static void PutVector(NetDataWriter w, Vector3 v) { w.Put(v.X); w.Put(v.Y); w.Put(v.Z); }
    public static Vector3 ReadVector(ref PacketReader r) => new(r.ReadFiniteFloat(), r.ReadFiniteFloat(), r.ReadFiniteFloat());
}
