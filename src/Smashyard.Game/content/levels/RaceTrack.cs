using System.Numerics;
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

    /// <summary>
    /// The racing line of both tracks, from just past the grid round to it: the straights down the middle of the
    /// lanes (on the chicane track, through the slot its staggered walls leave), the end turns as arcs wide of the
    /// island's corners and clear of the pits and the slick patches.
    /// </summary>
    public static readonly Vector3[] Line = BuildLine(straightZ: 31f, endX: 53f, turnRadius: 20f, steps: 4);
    /// <summary>
    /// The same line with the end turns in two 45° steps, for the AI racers: their driver slows by how sharp the
    /// next waypoint's bend is, so a turn in small steps would see them run wide into the walls and pits.
    /// </summary>
    private static readonly Vector3[] RacerLine = BuildLine(straightZ: 31f, endX: 53f, turnRadius: 20f, steps: 2);

    private static Vector3[] BuildLine(float straightZ, float endX, float turnRadius, int steps)
    {
        var line = new List<Vector3> { new(-4f, 0, straightZ), new(-20f, 0, straightZ) };
        // Each end turn in equal steps; the lap runs west along the north straight, east along the south one.
        void Turn(float cx, float cz, float fromDegrees)
        {
            for (int k = 0; k <= steps; k++)
            {
                float a = (fromDegrees + 90f / steps * k) * MathF.PI / 180f;
                line.Add(new Vector3(cx + turnRadius * MathF.Cos(a), 0, cz + turnRadius * MathF.Sin(a)));
            }
        }
        float inner = endX - turnRadius, half = straightZ - turnRadius;
        Turn(-inner, half, 90f);
        Turn(-inner, -half, 180f);
        line.Add(new Vector3(0, 0, -straightZ));
        Turn(inner, -half, 270f);
        Turn(inner, half, 0f);
        line.Add(new Vector3(20f, 0, straightZ));
        return line.ToArray();
    }

    /// <summary>The fall pits beside the line (x, z, half size).</summary>
    public static readonly Vector3[] Pits = { new(-32, 46, 4f), new(32, -46, 4f), new(-65.5f, 0, 3f) };

    /// <summary>The line the AI racers follow round a track.</summary>
    public static Vector3[] RacingLine(ArenaLayout track) => RacerLine;

    /// <summary>
    /// Checkpoint gates in lap order: centre, width across the track, and heading (yaw about Y) along the lap. A
    /// gate is also where a truck is put back after a respawn volume, so it faces the way the lap runs.
    /// </summary>
    public static readonly (Vector3 Centre, float Span, float Yaw)[] Gates =
    {
        (new(-30, 2, 32), 36f, MathF.PI / 2), (new(-57, 2, 0), 26f, 0f), (new(0, 2, -32), 36f, -MathF.PI / 2), (new(57, 2, 0), 26f, MathF.PI),
    };

    public static GameObject BuildRoot(RaceLevel level)
    {
        var root = LevelRoots.NewRoot(LevelRoots.TemplateName(Constant.RaceModeScreen, level.Number), level.Track, level.Night, level.Number * 13, out var layout);
        var start = new GameObject("Start") { tag = CombatTags.Start };
        start.transform.SetParent(root.transform, false);
        start.transform.SetLocalPositionAndRotation(StartPosition, StartRotation);

        int g = 0;
        foreach (var (centre, span, yaw) in Gates) Gate(root, "Checkpoint " + ++g, centre, span, yaw);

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
                var fall = new GameObject("Fall " + n++) { tag = CombatTags.Fall };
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
        var route = Enumerable.Range(0, level.Laps).SelectMany(_ => Line).Append(new Vector3(FinishX - 6f, 0, 32f));
        // Its points stand close on the turns: each counts as passed only near it or level with it.
        LevelRoots.Route(root, route, 3f);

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
        root.AddComponent<RaceStandings>(s => { s.laps = level.Laps; s.racers = racers; s.racerPace = RacerPace(level); });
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

    /// <summary>The racers' top speed as a share of the player's truck: well below it on the first levels, close to it on the last.</summary>
    public static float RacerPace(RaceLevel level) => 0.5f + 0.4f * level.Skill;

    /// <summary>
    /// The start grid: two staggered columns of racers behind the player's pole slot, either side of the line, with
    /// room to close up onto it before the chicane track's first slot between the walls.
    /// </summary>
    public static Vector3 GridSpot(int i) => new(StartPosition.X + 6f * (i / 2 + (i % 2 == 0 ? 0 : 0.5f)) + 3f, 0, StartPosition.Z + (i % 2 == 0 ? -6f : 4f));

    private static void Gate(GameObject root, string name, Vector3 centre, float span, float yaw)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.SetLocalPositionAndRotation(centre, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        // Across the track along the gate's own X; a truck drives through it along its Z.
        go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(span, 4f, 2f); });
        go.AddComponent<GetCheckPoint>();
        // Posts and a banner across the track (drawn only: nothing to crash into).
        var yellow = new Color(0.98f, 0.78f, 0.1f);
        foreach (float s in new[] { -0.5f, 0.5f })
            Look(go, "post", new Vector3(span * s, 1f, 0), new Vector3(0.5f, 6f, 0.5f), yellow);
        Look(go, "banner", new Vector3(0, 4.2f, 0), new Vector3(span, 1f, 0.3f), yellow * 0.95f, glow: true);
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
