using System.Numerics;

namespace Smashyard.Game.Content;

/// <summary>
/// What shows a route on the ground: a glowing chevron at each point of a lap, pointing at the next, drawn only
/// (nothing to crash into), and the <see cref="RouteGuide"/> that turns the player's arrow to the next waypoint.
/// </summary>
public static class RouteMarks
{
    private const float ChevronArm = 2.4f, ChevronWidth = 0.5f, Lift = 0.05f, ArmAngle = MathF.PI / 5f;
    private static readonly Color Glow = new(1f, 0.82f, 0.15f);

    public static void Add(GameObject root, IReadOnlyList<Vector3> lap)
    {
        var marks = new GameObject("RouteMarks");
        marks.transform.SetParent(root.transform, false);
        var mat = new Material("route chevron", Glow) { emission = Glow * 0.7f };
        var arm = MeshPrimitives.Box(new Vector3(ChevronWidth, 0.04f, ChevronArm), name: "route chevron arm");
        for (int i = 0; i < lap.Count; i++)
        {
            var from = lap[i];
            var to = lap[(i + 1) % lap.Count];
            var dir = new Vector3(to.X - from.X, 0, to.Z - from.Z);
            if (dir.LengthSquared() < 1e-3f) continue;
            var go = new GameObject("Chevron " + i);
            go.transform.SetParent(marks.transform, false);
            go.transform.SetLocalPositionAndRotation(new Vector3(from.X, from.Y + Lift, from.Z), MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY));
            // Two bars meeting at the point ahead (−Z, the way a transform looks).
            foreach (float side in new[] { -1f, 1f })
            {
                var bar = new GameObject("Arm");
                bar.transform.SetParent(go.transform, false);
                bar.transform.SetLocalPositionAndRotation(new Vector3(side * MathF.Sin(ArmAngle) * ChevronArm * 0.5f, 0, MathF.Cos(ArmAngle) * ChevronArm * 0.5f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * ArmAngle));
                bar.AddComponent<MeshFilter>().mesh = arm;
                bar.AddComponent<MeshRenderer>(r => { r.material = mat; r.castShadows = false; });
            }
        }
        root.AddComponent<RouteGuide>(g => g.waypoints = root.GetComponentsInChildren<AutopilotWaypoint>(includeInactive: true).ToArray());
    }
}
