using System.Numerics;

namespace Smashyard.Engine.Vehicles;

/// <summary>
/// How fast a code driver may go on a line of waypoints: a bend at a waypoint is taken as an arc that starts halfway
/// along the shorter of its two legs, at the speed the grip counted on holds round it, and braked down to from
/// further back. The opponents' <see cref="AiDriver"/> and the game's autopilot both drive by it.
/// </summary>
public static class RacingLine
{
    /// <summary>Sharper than this (radians) a bend counts as this sharp: a hairpin is driven as a tight arc, not a stop.</summary>
    private const float SharpestTurn = 2.8f;

    /// <summary>The angle (radians) between the leg into a waypoint and the leg out of it, both on the floor; 0 for a leg of no length.</summary>
    public static float Turn(Vector3 inLeg, Vector3 outLeg)
    {
        float lin = inLeg.Length(), lout = outLeg.Length();
        if (lin < 0.01f || lout < 0.01f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(inLeg, outLeg) / (lin * lout), -1f, 1f));
    }

    /// <summary>The radius of the arc a bend of <paramref name="turn"/> radians is taken on, starting <paramref name="half"/> metres before the waypoint.</summary>
    public static float BendRadius(float turn, float half) => half / MathF.Tan(MathF.Min(turn, SharpestTurn) * 0.5f);

    /// <summary>
    /// The fastest (m/s) a truck may go <paramref name="distance"/> metres before an arc of <paramref name="radius"/>
    /// and still brake at <paramref name="braking"/> (m/s²) to the speed <paramref name="grip"/> (m/s² sideways) holds round it.
    /// </summary>
    public static float ApproachSpeed(float grip, float radius, float braking, float distance) =>
        MathF.Sqrt(grip * radius + 2f * braking * MathF.Max(0f, distance));
}
