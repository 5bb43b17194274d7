using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>
/// A tug-of-war root: a straight strip on the north side of the bowl with the root's own player truck (one body
/// per garage truck, all hidden until the loader shows the chosen one) chained back to back to an opponent that
/// drives away. Behind the player lies the win zone (drag the opponent into it), behind the opponent the loss zone.
/// </summary>
public static class TugOfWar
{
    /// <summary>The strip runs along X at this Z; the player pulls towards −X.</summary>
    public const float StripZ = 30f;
    public const float StartGap = 7f, ChainSlack = 0.5f;
    public const float DeckRise = 0.06f;
    /// <summary>Distance from the centre line to each zone's near edge.</summary>
    public const float ZoneDistance = 16f;
    /// <summary>The truck whose chassis carries every body of the root's player truck.</summary>
    public const int Chassis = LevelTables.OffRoader;

    public static Vector3 PlayerPosition => new(-StartGap * 0.5f - 2.6f, ArenaScenes.SpawnLift, StripZ);
    public static Vector3 OpponentPosition => new(StartGap * 0.5f + 2.6f, LevelRoots.RestHeight, StripZ);

    public static GameObject BuildRoot(TugLevel level)
    {
        var root = LevelRoots.NewRoot(LevelRoots.TemplateName(Constant.TugOffWarScreen, level.Number), ArenaLayout.TugStrip, level.Night, level.Number, out var layout);
        Strip(layout, level);

        var player = PlayerTruck(root, out var bodies);
        // Faces −X, the opponent +X: back to back.
        player.transform.SetPositionAndRotation(PlayerPosition + Lift(PlayerPosition.X, level), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        var opponent = LevelRoots.Opponent(root, level.OpponentTruck, OpponentPosition + Lift(OpponentPosition.X, level),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2), 1f, "Enemy tug", level.Number);
        var ai = opponent.GetComponent<AiDriver>()!;
        // It pulls straight away and never backs out: the tug is the point.
        ai.stuckTime = float.MaxValue;
        ai.avoidLedges = false;
        var anchorGo = new GameObject("TugPullTarget");
        anchorGo.transform.SetParent(root.transform, false);
        anchorGo.transform.localPosition = new Vector3(200f, 0, StripZ);
        ai.SetTarget(anchorGo.transform);
        LevelRoots.Freeze(opponent);
        opponent.AddComponent<TugPull>(p => { p.pull = level.Pull; p.spin = level.Spin; p.player = player; });
        if (level.Mud)
            foreach (var t in new[] { player.GetComponent<TruckController>()!, opponent.GetComponent<TruckController>()! })
                t.handling *= 0.5f;

        // The chain: tow hook to tow hook.
        var chain = player.AddComponent<TetherJoint>(j =>
        {
            j.connectedBody = opponent.GetComponent<Rigidbody>();
            j.anchor = new Vector3(0, 0.7f, 2.6f);
            j.connectedAnchor = new Vector3(0, 0.7f, 2.6f);
            j.length = StartGap + ChainSlack;
        });
        var chainLook = new GameObject("Chain");
        chainLook.transform.SetParent(root.transform, false);
        chainLook.AddComponent<MeshFilter>().mesh = MeshPrimitives.Box(new Vector3(0.12f, 0.12f, 1f));
        chainLook.AddComponent<MeshRenderer>(r => r.material = new Material("chain", new Color(0.55f, 0.55f, 0.58f)) { glossiness = 0.7f });
        chainLook.AddComponent<ChainLook>(c => { c.joint = chain; c.pull = opponent.GetComponent<TugPull>(); });

        Zone<completeScript>(root, "WinZone", -ZoneDistance - 6f, new Color(0.2f, 0.8f, 0.25f), level);
        Zone<FailScript>(root, "LossZone", ZoneDistance + 6f, new Color(0.9f, 0.15f, 0.1f), level);

        root.AddComponent<TugCamera>();
        root.AddComponent<LevelBaseTask>(t =>
        {
            t.EnemyWaves = 1;
            // The opponent is never wrecked here: the zones end the level, not the kill count.
            t.WaveTask = new[] { 1 };
            t.EnemyCar = new[] { opponent };
            t.TotalEnemies = 0;
            t.PlayerCar = player;
            t.PlayerCarBodies = bodies;
        });
        return root;
    }

    /// <summary>Height of the strip at <paramref name="x"/>: it rises towards the opponent's side on sloped levels.</summary>
    public static Vector3 Lift(float x, TugLevel level) => new(0, MathF.Tan(level.Slope * MathUtil.Deg2Rad) * x + DeckRise, 0);

    private static void Strip(GameObject layout, TugLevel level)
    {
        float tilt = level.Slope * MathUtil.Deg2Rad;
        var ground = level.Mud ? new Color(0.3f, 0.22f, 0.14f) : new Color(0.5f, 0.47f, 0.42f);
        var deck = ArenaVariants.Solid(layout, "tug strip", new Vector3(0, -0.5f, StripZ), new Vector3(64f, 1f, 11f), 0f, ground, 0.05f, level.Mud ? "dirt" : "asphalt");
        deck.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt);
        // Its top a hand's breadth over the floor, so the two never fight over the same pixels.
        deck.transform.localPosition = new Vector3(0, -0.5f / MathF.Cos(tilt) + DeckRise, StripZ);
        foreach (float s in new[] { -1f, 1f })
            for (int i = 0; i < 8; i++)
            {
                float x = -28f + i * 8f;
                ArenaVariants.Solid(layout, $"tug barrier {s} {i}", new Vector3(x, 0.6f, StripZ + s * 6.2f) + Lift(x, level), new Vector3(6.5f, 1.2f, 0.8f), 0f,
                    i % 2 == 0 ? new Color(0.85f, 0.85f, 0.85f) : new Color(0.85f, 0.12f, 0.08f));
            }
        ArenaVariants.Decal(layout, "centre line", new Vector3(0, 0, StripZ), new Vector2(0.5f, 11f), new Color(0.95f, 0.95f, 0.95f));
    }

    private static void Zone<T>(GameObject root, string name, float x, Color color, TugLevel level) where T : Behaviour, new()
    {
        var at = new Vector3(x, 0, StripZ) + Lift(x, level);
        ArenaVariants.Decal(root, name + " paint", at, new Vector2(12f, 11f), color, glow: true);
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at + new Vector3(0, 1.5f, 0);
        go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(12f, 3f, 11f); });
        go.AddComponent<T>();
    }

    /// <summary>
    /// The root's own player truck: tag "Player", the chassis of one truck, and a body for every garage truck
    /// (hidden; the loader shows the chosen one).
    /// </summary>
    private static GameObject PlayerTruck(GameObject root, out GameObject[] bodies)
    {
        var chassis = OpponentLivery.Model(Chassis);
        // No ramming in a tug: backing into the opponent must not wreck it (a wreck would end the level as a kill).
        var go = TruckFactory.Build(ArenaScenes.Blueprint(chassis), c => { c.canControl = true; c.deformBody = false; c.useDamage = false; });
        go.name = "TugPlayerTruck";
        go.tag = CombatTags.Player;
        go.transform.SetParent(root.transform, false);
        go.GetComponent<Rigidbody>()!.interpolation = RigidbodyInterpolation.Interpolate;
        // The HUD treats it as every player truck: its health answers the rear view and the revive.
        go.AddComponent<HealthScript>();
        go.transform.Find("Body")!.gameObject.SetActive(false);
        bodies = new GameObject[LevelTables.TruckCount];
        for (int n = 0; n < bodies.Length; n++)
        {
            // Never dented (the chassis does not deform), so the bodies share the models' meshes.
            var model = OpponentLivery.Model(n);
            var body = new GameObject("Body " + n);
            body.transform.SetParent(go.transform, false);
            body.AddComponent<MeshFilter>().mesh = model.Body;
            body.AddComponent<MeshRenderer>(r => r.material = model.BodyMaterial);
            body.SetActive(false);
            bodies[n] = body;
        }
        return go;
    }
}
