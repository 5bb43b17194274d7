using System.Numerics;

namespace Smashyard.Game.Content;

/// <summary>Where a truck starts: a point on the floor and the rotation it faces with (its forward is -Z).</summary>
public readonly record struct ArenaSpawnPoint(Vector3 Position, Quaternion Rotation)
{
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
}
