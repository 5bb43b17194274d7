using System.Numerics;
using Smashyard.Engine;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>
/// A race root: the bowl made a loop track (or a chicane track) round an island, a start grid on the north
/// straight facing west, checkpoint gates round the lap, a respawn volume over the island, fall pits from
/// level 4, a finish line behind the grid that opens on the last lap, and AI racers that follow the line.
/// </summary>
public static class RaceTrack
{
    public static readonly Vector3 StartPosition = new(2f, ArenaScenes.SpawnLift, 32f);
    /// <summary>Facing −X: the lap runs west along the north straight, east along the south one.</summary>
    public static Quaternion StartRotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
    public const float FinishX = 9f;
    /// <summary>The slick patches wide of the end turns stand this far out along X.</summary>
    public const float EdgePoolX = 66.5f;

    private static readonly Vector3[] LoopLine =
    {
        new(-20, 0, 32), new(-45, 0, 31), new(-59, 0, 16), new(-59, 0, -16), new(-45, 0, -31), new(-20, 0, -32), new(0, 0, -32),
        new(20, 0, -32), new(45, 0, -31), new(59, 0, -16), new(59, 0, 16), new(45, 0, 31), new(20, 0, 32), new(0, 0, 32),
    };

    private static readonly Vector3[] ChicaneLine =
    {
        new(-8, 0, 41), new(-22, 0, 24), new(-45, 0, 28), new(-59, 0, 12), new(-59, 0, -12), new(-45, 0, -31), new(-32, 0, -41),
        new(-18, 0, -24), new(8, 0, -41), new(22, 0, -24), new(45, 0, -30), new(59, 0, -12), new(59, 0, 12), new(45, 0, 30),
        new(32, 0, 41), new(18, 0, 24), new(2, 0, 32),
    };

    /// <summary>The fall pits beside the line (x, z, half size).</summary>
    public static readonly Vector3[] Pits = { new(-32, 46, 4f), new(32, -46, 4f), new(-64, 0, 3.5f) };

    public static Vector3[] RacingLine(ArenaLayout track) => track == ArenaLayout.ChicaneTrack ? ChicaneLine : LoopLine;

    /// <summary>Checkpoint gates: centre and size of each, in lap order.</summary>
    public static readonly (Vector3 Centre, Vector3 Size)[] Gates =
    {
        (new(-30, 2, 32), new(2, 4, 36)), (new(-57, 2, 0), new(26, 4, 2)), (new(0, 2, -32), new(2, 4, 36)), (new(57, 2, 0), new(26, 4, 2)),
    };

    public static GameObject BuildRoot(RaceLevel level)
    {
        var root = LevelRoots.NewRoot(LevelRoots.TemplateName(Constant.RaceModeScreen, level.Number), level.Track, level.Night, level.Number * 13, out var layout);
        var start = new GameObject("Start") { tag = "Start" };
        start.transform.SetParent(root.transform, false);
        start.transform.SetLocalPositionAndRotation(StartPosition, StartRotation);

        int g = 0;
        foreach (var (centre, size) in Gates) Gate(root, "Checkpoint " + ++g, centre, size);

        // Wide of the end turns, slick ground puts a truck back on the last checkpoint.
        foreach (float side in new[] { -1f, 1f })
        {
            var pool = new GameObject("EdgeRespawn " + (side < 0 ? "west" : "east"));
            pool.transform.SetParent(root.transform, false);
            pool.transform.localPosition = new Vector3(side * EdgePoolX, 1f, 0);
            pool.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(5f, 2f, 14f); });
            pool.AddComponent<CheckPoint_Respawn>();
            ArenaVariants.Decal(layout, pool.name + " slick", new Vector3(side * EdgePoolX, 0, 0), new Vector2(5f, 14f), new Color(0.2f, 0.35f, 0.75f));
        }
        var respawn = new GameObject("IslandRespawn");
        respawn.transform.SetParent(root.transform, false);
        respawn.transform.localPosition = new Vector3(0, ArenaVariants.TrackWallHeight + 2.5f, 0);
        respawn.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(ArenaVariants.IslandHalf.X * 2, 4f, ArenaVariants.IslandHalf.Y * 2); });
        respawn.AddComponent<CheckPoint_Respawn>();

        var hazards = Array.Empty<Vector3>();
        if (level.Pits)
        {
            hazards = Pits.Select(p => new Vector3(p.X, p.Y, p.Z * 1.5f)).ToArray();
            int n = 0;
            foreach (var p in Pits)
            {
                var at = new Vector3(p.X, 0, p.Y);
                ArenaVariants.Decal(layout, "pit " + n, at, new Vector2(p.Z * 2, p.Z * 2), new Color(0.9f, 0.3f, 0.05f), glow: true);
                var fall = new GameObject("Fall " + n++) { tag = "Fall" };
                fall.transform.SetParent(root.transform, false);
                fall.transform.localPosition = at + new Vector3(0, 0.6f, 0);
                fall.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(p.Z * 2, 1.2f, p.Z * 2); });
                fall.AddComponent<LevelCompleteCheckPoint>();
            }
        }

        var finish = new GameObject("Finish");
        finish.transform.SetParent(root.transform, false);
        finish.transform.localPosition = new Vector3(FinishX, 2f, 32f);
        finish.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(2f, 4f, 36f); });
        finish.AddComponent<LevelCompleteCheckPoint>();
        ArenaVariants.Decal(layout, "finish line", new Vector3(FinishX, 0, 32f), new Vector2(2f, 36f), Color.white);
        for (int k = 0; k < 12; k++)
            ArenaVariants.Decal(layout, "finish check " + k, new Vector3(FinishX + (k % 2 == 0 ? -0.5f : 0.5f), 0.005f, 14.75f + k * 3f), new Vector2(1f, 1.5f), new Color(0.08f, 0.08f, 0.08f));
        root.AddComponent<FinishGate>(f => { f.finish = finish; f.laps = level.Laps; });
        // Every lap of the line, then through the finish.
        var route = Enumerable.Range(0, level.Laps).SelectMany(_ => RacingLine(level.Track)).Append(new Vector3(FinishX - 6f, 0, 32f));
        LevelRoots.Route(root, route, 8f);

        var line = RacingLine(level.Track);
        var racers = new GameObject[level.Racers.Length];
        for (int i = 0; i < racers.Length; i++)
        {
            var at = GridSpot(i);
            var car = LevelRoots.Opponent(root, level.Racers[i], at, StartRotation, level.Skill, $"Racer {i + 1}", i + level.Number);
            var ai = car.GetComponent<AiDriver>()!;
            ai.path = line;
            ai.loopPath = true;
            ai.hazards = hazards;
            LevelRoots.Freeze(car);
            racers[i] = car;
        }
        root.AddComponent<LevelBaseTask>(t =>
        {
            t.EnemyWaves = 1;
            // Wrecking every racer wins too; the finish is the usual way.
            t.WaveTask = new[] { racers.Length };
            t.EnemyCar = racers;
            t.TotalEnemies = 0;
        });
        return root;
    }

    /// <summary>The start grid: two columns of racers beside and behind the player's slot.</summary>
    public static Vector3 GridSpot(int i) => new(StartPosition.X + 6f * (i / 2 + (i % 2 == 0 ? 0 : 0.5f)) - 3f, 0, StartPosition.Z + (i % 2 == 0 ? -9f : 9f));

    private static void Gate(GameObject root, string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = centre;
        go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = size; });
        go.AddComponent<GetCheckPoint>();
        // Posts and a banner across the track (drawn only: nothing to crash into).
        bool acrossZ = size.Z > size.X;
        float span = acrossZ ? size.Z : size.X;
        var along = acrossZ ? Vector3.UnitZ : Vector3.UnitX;
        var yellow = new Color(0.98f, 0.78f, 0.1f);
        foreach (float s in new[] { -0.5f, 0.5f })
            Look(go, "post", along * (span * s) + new Vector3(0, 1f, 0), new Vector3(0.5f, 6f, 0.5f), yellow);
        Look(go, "banner", new Vector3(0, 4.2f, 0), acrossZ ? new Vector3(0.3f, 1f, span) : new Vector3(span, 1f, 0.3f), yellow * 0.95f, glow: true);
    }

    private static void Look(GameObject parent, string name, Vector3 at, Vector3 size, Color color, bool glow = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().mesh = MeshPrimitives.Box(size);
        go.AddComponent<MeshRenderer>(r => r.material = new Material(name, color) { emission = glow ? color * 0.6f : Color.black });
    }
}
