using System.Numerics;
using Smashyard.Engine.Physics;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>
/// A stunt root: laps of the bowl, west along the north straight and east along the south one. The north
/// straight holds the big jump: a take-off ramp, a burning gap from the lane to the wall (a fall volume), a
/// "Stunt" volume in the air over it that starts the replay, a landing deck and a ramp down, then kickers on
/// the later levels. From level 3 the south straight holds a second jump. Barriers on both sides of each jump keep the only
/// way past it over it. The finish line just ahead of the start opens on the last lap.
/// </summary>
public static class StuntCourse
{
    public const float NorthZ = 32f, SouthZ = -34f, LaneWidth = 16f;
    public const float RampRun = 14f, DeckLength = 8f, DownRun = 8f;
    /// <summary>
    /// The big jump's lip on the north straight (the lane runs towards −X there): early on the straight, so a
    /// fast truck that flies long still lands with room to steer before the west end.
    /// </summary>
    public const float NorthLipX = 16f;
    /// <summary>The second jump's lip on the south straight (the lane runs towards +X there).</summary>
    public const float SouthLipX = 14f;
    /// <summary>The kickers after the big jump's landing, in the order they are met (rising towards −X).</summary>
    public static readonly float[] KickerX = { -20f, -28f, -36f };
    public static readonly Vector3 StartPosition = new(52f, ArenaScenes.SpawnLift, NorthZ);
    /// <summary>Facing −X, down the north straight.</summary>
    public static Quaternion StartRotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
    public static readonly Vector3 StartForward = -Vector3.UnitX;

    /// <summary>The start of each truck: longer trucks start a little further back, so every nose has the same run-up.</summary>
    public static (Vector3 Position, Quaternion Rotation)[] TruckStartPoses(int trucks) =>
        Enumerable.Range(0, trucks).Select(c => (StartPosition - StartForward * (0.4f * c), StartRotation)).ToArray();
    /// <summary>The finish line, just ahead of the start: it stays closed until the last lap is nearly done.</summary>
    public const float FinishX = 46f;

    public static float DeckHeight(float rampHeight) => rampHeight * 0.5f;
    public static float DeckHeight(StuntLevel level) => DeckHeight(level.RampHeight);

    /// <summary>One jump of a course: its lip, which way it is taken along X (+1 or −1), its ramp and gap.</summary>
    public readonly record struct Jump(string Name, float LipX, float Z, float Direction, float RampHeight, float Gap)
    {
        public float DeckHeight => StuntCourse.DeckHeight(RampHeight);
        public float FootX => LipX - Direction * RampRun;
        public float GapMidX => LipX + Direction * Gap * 0.5f;
        public float DeckMidX => LipX + Direction * (Gap + DeckLength * 0.5f);
        /// <summary>On the take-off ramp, two metres short of its lip.</summary>
        public Vector3 NearLip => new(LipX - Direction * 2f, RampHeight * (RampRun - 2f) / RampRun, Z);
        /// <summary>Where the ramp down meets the floor again.</summary>
        public float EndX => LipX + Direction * (Gap + DeckLength + DownRun);
    }

    public static Jump NorthJump(StuntLevel level) => new("big jump", NorthLipX, NorthZ, -1f, level.RampHeight, level.Gap);
    public static Jump SouthJump(StuntLevel level) => new("south jump", SouthLipX, SouthZ, 1f, level.SecondRampHeight, level.SecondGap);

    public static IEnumerable<Jump> Jumps(StuntLevel level)
    {
        yield return NorthJump(level);
        if (level.HasSecondJump) yield return SouthJump(level);
    }

    /// <summary>
    /// One lap of the route, from the start: down the north straight over the big jump (and the kickers), round
    /// the west end, over the second jump, round the east end and back towards the north straight.
    /// </summary>
    public static Vector3[] Lap(StuntLevel level)
    {
        var north = NorthJump(level);
        // Into each jump straight and over its lip; nothing to reach behind a jump, where a long flight would
        // have to turn back for it.
        var lap = new List<Vector3> { new(north.FootX + 10f, 0, NorthZ), north.NearLip };
        lap.AddRange(new Vector3[] { new(-48f, 0, 27f), new(-60f, 0, 0f), new(-48f, 0, -28f) });
        if (level.HasSecondJump)
        {
            var south = SouthJump(level);
            lap.AddRange(new[] { new Vector3(south.FootX - 14f, 0, SouthZ), south.NearLip });
        }
        else lap.Add(new Vector3(0f, 0, SouthZ));
        lap.AddRange(new Vector3[] { new(48f, 0, -28f), new(60f, 0, 0f), new(48f, 0, 27f) });
        return lap.ToArray();
    }

    /// <summary>The whole route: every lap, then through the finish.</summary>
    public static Vector3[] Route(StuntLevel level) =>
        Enumerable.Range(0, level.Laps).SelectMany(_ => Lap(level)).Append(new Vector3(FinishX - 10f, 0, NorthZ)).ToArray();

    public static GameObject BuildRoot(StuntLevel level)
    {
        var root = LevelRoots.NewRoot(LevelRoots.TemplateName(Constant.StuntModeScreen, level.Number), ArenaLayout.StuntCourse, level.Night, level.Number, out var layout);
        var concrete = new Color(0.86f, 0.82f, 0.72f);
        for (int k = 0; k < level.Kickers && k < KickerX.Length; k++)
            ArenaVariants.Ramp(layout, "kicker " + k, new Vector3(KickerX[k], 0, NorthZ), MathF.PI, 5f, 6f, 0.7f, concrete);
        foreach (var jump in Jumps(level)) BuildJump(root, layout, jump, concrete);
        BuildFinish(root, layout);
        root.AddComponent<FinishGate>(f => { f.finish = root.transform.Find("Finish")!.gameObject; f.laps = level.Laps; });
        BuildRoute(root, Route(level));
        return root;
    }

    private static void BuildJump(GameObject root, GameObject layout, Jump jump, Color concrete)
    {
        float d = jump.Direction;
        float h = jump.DeckHeight;
        ArenaVariants.Ramp(layout, jump.Name + " take-off ramp", new Vector3(jump.LipX, 0, jump.Z), d > 0 ? 0f : MathF.PI, RampRun, LaneWidth + 2f, jump.RampHeight, concrete);
        var deck = ArenaVariants.Solid(layout, jump.Name + " landing deck", new Vector3(jump.DeckMidX, h * 0.5f, jump.Z), new Vector3(DeckLength, h, LaneWidth + 2f), 0f, concrete, 0.1f, "asphalt");
        // Touching down ends the slow-motion replay at once.
        deck.AddComponent<LevelCompleteCheckPoint>();
        ArenaVariants.Ramp(layout, jump.Name + " landing ramp", new Vector3(jump.LipX + d * (jump.Gap + DeckLength), 0, jump.Z), d > 0 ? MathF.PI : 0f, DownRun, LaneWidth + 2f, h, concrete);

        // Barriers along both sides past the ramp down: on the outer side from the ramp's foot, on the inner side
        // from its lip, so a truck that comes in from the middle can still find its way onto the ramp.
        float outside = MathF.Sign(jump.Z);
        foreach (float s in new[] { -1f, 1f })
        {
            float start = s == outside ? jump.FootX : jump.LipX;
            float from = MathF.Min(start, jump.EndX + d * 2f), to = MathF.Max(start, jump.EndX + d * 2f);
            int blocks = (int)MathF.Ceiling((to - from) / 8.5f);
            float step = (to - from) / blocks;
            for (int i = 0; i < blocks; i++)
                ArenaVariants.Solid(layout, $"{jump.Name} barrier {s} {i}", new Vector3(from + (i + 0.5f) * step, 0.5f, jump.Z + s * (LaneWidth * 0.5f + 1.5f)), new Vector3(step - 1.5f, 1f, 0.8f), 0f,
                    i % 2 == 0 ? new Color(0.9f, 0.9f, 0.9f) : new Color(0.9f, 0.4f, 0.05f));
        }

        // A wing from the outer barrier's start to the wall funnels a truck that comes out of the turn wide into
        // the lane (none on the inner side, where it would make a pocket to be caught in).
        var end = new Vector3(jump.FootX, 0.5f, jump.Z + outside * (LaneWidth * 0.5f + 1.5f));
        var far = new Vector3(jump.FootX - d * 28f, 0.5f, outside * 49.5f);
        ArenaVariants.Solid(layout, jump.Name + " wing", (end + far) * 0.5f, new Vector3(Vector3.Distance(end, far), 1f, 0.8f), MathF.Atan2(-(far.Z - end.Z), far.X - end.X),
            new Color(0.9f, 0.4f, 0.05f));

        // The gap burns from the lane's inner barrier to well past the outer one, where the wing meets the wall.
        float inner = jump.Z - outside * (LaneWidth * 0.5f + 1.5f), outer = jump.Z + outside * (LaneWidth * 0.5f + 7.5f);
        float spanMid = (inner + outer) * 0.5f, span = MathF.Abs(outer - inner);
        ArenaVariants.Decal(layout, jump.Name + " gap fire", new Vector3(jump.GapMidX, 0, spanMid), new Vector2(jump.Gap, span), new Color(0.9f, 0.32f, 0.05f), glow: true);
        // Flames licking up along the gap, thickest where the lane crosses it.
        for (int k = 0; k < 12; k++)
        {
            float z = k < 7 ? jump.Z + (k - 3f) * 2.2f : jump.Z + outside * (LaneWidth * 0.5f + 2.5f + (k - 7) * 1.2f);
            var flame = new GameObject($"{jump.Name} flame {k}");
            flame.transform.SetParent(layout.transform, false);
            flame.transform.localPosition = new Vector3(jump.GapMidX + (k % 3 - 1) * jump.Gap * 0.25f, 1.1f, z);
            flame.AddComponent<Billboard>(b => { b.color = new Color(1f, 0.45f + 0.1f * (k % 3), 0.08f); b.width = 5f; b.height = 6f; b.additive = true; b.upright = true; });
        }
        float fallHeight = MathF.Min(1f, h - 0.3f);
        Volume(root, jump.Name + " fall", "Fall", new Vector3(jump.GapMidX, fallHeight * 0.5f, spanMid), new Vector3(jump.Gap, fallHeight, span));
        Volume(root, jump.Name + " stunt zone", "Stunt", new Vector3(jump.GapMidX, jump.RampHeight + 3.5f, jump.Z), new Vector3(jump.Gap * 0.8f, 5f, LaneWidth));
    }

    private static void BuildFinish(GameObject root, GameObject layout)
    {
        var finish = Volume(root, "Finish", "Untagged", new Vector3(FinishX, 2f, NorthZ), new Vector3(2f, 4f, 28f));
        var fireworks = new GameObject("Fireworks");
        fireworks.transform.SetParent(finish.transform, false);
        fireworks.transform.localPosition = new Vector3(0, 4f, 0);
        fireworks.AddComponent<Billboard>(b => { b.color = new Color(1f, 0.85f, 0.3f); b.width = 6f; b.height = 6f; b.additive = true; });
        fireworks.SetActive(false);
        finish.GetComponent<LevelCompleteCheckPoint>()!.firWorks = fireworks;
        ArenaVariants.Decal(layout, "finish line", new Vector3(FinishX, 0, NorthZ), new Vector2(2f, 28f), Color.white);
        for (int k = 0; k < 9; k++)
            ArenaVariants.Decal(layout, "finish check " + k, new Vector3(FinishX + (k % 2 == 0 ? -0.5f : 0.5f), 0.005f, NorthZ - 12f + k * 3f), new Vector2(1f, 1.5f), new Color(0.08f, 0.08f, 0.08f));
    }

    /// <summary>
    /// Waypoints are wide (a fast truck swings out, and one it missed would turn it back); the one on each
    /// take-off ramp is as wide as the ramp.
    /// </summary>
    public static float WaypointRadius(Vector3 p) => p.Y > 0f ? (LaneWidth + 2f) * 0.5f : 12f;

    private static void BuildRoute(GameObject root, Vector3[] points)
    {
        var parent = new GameObject("AutopilotRoute");
        parent.transform.SetParent(root.transform, false);
        for (int i = 0; i < points.Length; i++)
        {
            var go = new GameObject("Waypoint " + i);
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = points[i];
            int order = i;
            float radius = WaypointRadius(points[i]);
            go.AddComponent<AutopilotWaypoint>(w => { w.order = order; w.radius = radius; });
        }
    }

    private static GameObject Volume(GameObject root, string name, string tag, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = centre;
        go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = size; });
        go.AddComponent<LevelCompleteCheckPoint>();
        return go;
    }
}
