using System.Numerics;
using Smashyard.Engine;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game.Content;

/// <summary>The derby arena, the gameplay scenes that stand on it, and the truck templates.</summary>
public static class ArenaScenes
{
    public const string TestArena = "TestArena";
    public const int OpponentCount = 5;
    /// <summary>Half the width of the arena floor inside the walls.</summary>
    public const float HalfSize = 70f;

    public static string PlayerTemplateName(int truck) => "PlayerTruck" + truck;
    public static string EnemyTemplateName(int truck) => "EnemyTruck" + truck;

    /// <summary>Every gameplay scene is a derby on the test arena until its own content is built.</summary>
    public static void BuildGameplay(string sceneName) => BuildDerby(sceneName);
    public static void BuildTestArena() => BuildDerby(TestArena);

    /// <summary>For each truck: a player template (tag "Player", driven by the local player) and an opponent (tag "Enemy", with an AI driver).</summary>
    public static void RegisterTemplates(TemplateRegistry templates)
    {
        for (int n = 0; n < TruckModels.Count; n++)
        {
            int truck = n;
            TruckModel? model = null; // built once per game, on first use
            templates.Register(PlayerTemplateName(truck), () => BuildTruck(model ??= TruckModels.Build(truck), player: true));
            templates.Register(EnemyTemplateName(truck), () => BuildTruck(model ??= TruckModels.Build(truck), player: false));
        }
    }

    public static TruckBlueprint Blueprint(TruckModel model) => new()
    {
        name = model.Stats.Name,
        body = model.Body,
        bodyMaterial = model.BodyMaterial,
        wheel = model.Wheel,
        wheelMaterial = model.WheelMaterial,
        wheelRadius = model.WheelRadius,
        wheelWidth = model.WheelWidth,
        wheelPositions = model.WheelPositions,
        colliderBoxes = model.ColliderBoxes,
        massKg = model.Stats.MassKg,
        topSpeedKmh = model.Stats.TopSpeedKmh,
        secondsTo90Percent = model.Stats.SecondsTo90Percent,
        handling = model.Stats.Handling,
    };

    private static GameObject BuildTruck(TruckModel model, bool player)
    {
        var go = TruckFactory.Build(Blueprint(model), c =>
        {
            c.canControl = player;
            c.deformBody = player; // opponents are dented by the game's own damage component
        });
        go.name = (player ? "PlayerTruck" : "EnemyTruck") + model.Number;
        go.tag = player ? "Player" : "Enemy";
        if (player) go.GetComponent<Rigidbody>()!.interpolation = RigidbodyInterpolation.Interpolate;
        else go.AddComponent<AiDriver>();
        return go;
    }

    private static void BuildDerby(string sceneName)
    {
        BuildArena();

        var sun = new GameObject("Directional Light");
        sun.transform.rotation = MathUtil.FromEuler(50f, -30f, 0f);
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1.1f; });

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 12, HalfSize - 5);
        camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 600f; });
        var chase = camGo.AddComponent<ChaseCamera>();

        var spawnRoot = new GameObject("SpawnPoints");
        var spawns = new Transform[TruckModels.Count];
        for (int i = 0; i < spawns.Length; i++)
        {
            var sp = new GameObject("SpawnPoint" + i);
            sp.transform.SetParent(spawnRoot.transform, false);
            sp.transform.SetPositionAndRotation(new Vector3(0, 0.3f, 40f), Quaternion.Identity); // facing the centre (-Z)
            spawns[i] = sp.transform;
        }

        var templates = GameContext.Current.Templates;
        var playerCars = new Template[TruckModels.Count];
        for (int i = 0; i < playerCars.Length; i++) playerCars[i] = templates.Find(PlayerTemplateName(i))!;
        var spawner = new GameObject("PlayerSpawner");
        spawner.AddComponent<PlayerSpawner>(p =>
        {
            p._player_cars = playerCars;
            p._spawnPos = spawns;
            p.chaseCamera = chase;
        });

        for (int i = 0; i < OpponentCount; i++)
        {
            float a = MathF.Tau * (i + 1) / (OpponentCount + 1);
            var pos = new Vector3(MathF.Sin(a) * 40f, 0.3f, MathF.Cos(a) * 40f);
            var template = templates.Find(EnemyTemplateName(i % TruckModels.Count));
            if (template is null) continue;
            var enemy = EngineObject.Instantiate(template, pos, MathUtil.LookRotation(-pos with { Y = 0 }, Vector3.UnitY));
            enemy.name = "Enemy" + i;
        }
        Debug.Log($"Scene '{sceneName}': derby on the test arena, {OpponentCount} opponents.");
    }

    /// <summary>
    /// A walled bowl: a floor that rises towards the walls, four walls, a raised deck with a ramp at each end
    /// (its long sides are ledges), concrete blocks and barrels. All static.
    /// </summary>
    public static GameObject BuildArena()
    {
        var root = new GameObject("Arena");
        var concrete = new Material("concrete", new Color(0.55f, 0.53f, 0.5f));
        var dirt = new Material("dirt", new Color(0.42f, 0.33f, 0.24f));
        var steel = new Material("barrel", new Color(0.7f, 0.25f, 0.1f));

        var floorMesh = BowlMesh(HalfSize + 2f, 40);
        var floor = Child(root, "Floor", Vector3.Zero, Quaternion.Identity);
        floor.AddComponent<MeshFilter>().mesh = floorMesh;
        floor.AddComponent<MeshRenderer>(r => r.material = dirt);
        floor.AddComponent<MeshCollider>(m => m.sharedMesh = floorMesh);

        const float wallHeight = 7f, wallThick = 3f;
        float w = HalfSize + wallThick * 0.5f, len = 2f * HalfSize + 2f * wallThick;
        Block(root, "WallNorth", new Vector3(0, wallHeight * 0.5f, -w), new Vector3(len, wallHeight, wallThick), Quaternion.Identity, concrete);
        Block(root, "WallSouth", new Vector3(0, wallHeight * 0.5f, w), new Vector3(len, wallHeight, wallThick), Quaternion.Identity, concrete);
        Block(root, "WallWest", new Vector3(-w, wallHeight * 0.5f, 0), new Vector3(wallThick, wallHeight, len), Quaternion.Identity, concrete);
        Block(root, "WallEast", new Vector3(w, wallHeight * 0.5f, 0), new Vector3(wallThick, wallHeight, len), Quaternion.Identity, concrete);

        // The deck: 3 m up, reached by a ramp from the west and one from the east.
        const float deckHeight = 3f, deckHalf = 8f, rampLength = 15f, rampThick = 0.6f;
        var deckCenter = new Vector3(30f, deckHeight * 0.5f, 0f);
        Block(root, "Deck", deckCenter, new Vector3(deckHalf * 2, deckHeight, deckHalf * 2), Quaternion.Identity, concrete);
        float slope = MathF.Asin(deckHeight / rampLength);
        float run = MathF.Cos(slope) * rampLength * 0.5f;
        float drop = rampThick * 0.5f / MathF.Cos(slope);
        Block(root, "RampWest", new Vector3(deckCenter.X - deckHalf - run, deckHeight * 0.5f - drop, 0), new Vector3(rampLength, rampThick, 8f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, slope), concrete);
        Block(root, "RampEast", new Vector3(deckCenter.X + deckHalf + run, deckHeight * 0.5f - drop, 0), new Vector3(rampLength, rampThick, 8f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -slope), concrete);

        Block(root, "Block0", new Vector3(-25, 0.75f, 22), new Vector3(3, 1.5f, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f), concrete);
        Block(root, "Block1", new Vector3(-32, 0.75f, -24), new Vector3(4, 1.5f, 2), Quaternion.Identity, concrete);
        Block(root, "Block2", new Vector3(12, 0.75f, -38), new Vector3(3, 1.5f, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f), concrete);
        var barrelMesh = Smashyard.Engine.Vehicles.MeshBuilder.Cylinder(0.6f, 1.6f, 12, "barrel");
        var barrelSpots = new[] { new Vector3(-12, 0.8f, -8), new Vector3(-13.5f, 0.8f, -7), new Vector3(18, 0.8f, 24), new Vector3(-45, 0.8f, 2) };
        for (int i = 0; i < barrelSpots.Length; i++)
        {
            // The barrel mesh runs along X; standing up it turns onto Y.
            var barrel = Child(root, "Barrel" + i, barrelSpots[i], Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
            barrel.AddComponent<MeshFilter>().mesh = barrelMesh;
            barrel.AddComponent<MeshRenderer>(r => r.material = steel);
            barrel.AddComponent<CapsuleCollider>(c => { c.radius = 0.6f; c.height = 1.6f; c.direction = 0; });
        }
        return root;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 pos, Quaternion rot)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.SetLocalPositionAndRotation(pos, rot);
        return go;
    }

    private static void Block(GameObject parent, string name, Vector3 pos, Vector3 size, Quaternion rot, Material material)
    {
        var go = Child(parent, name, pos, rot);
        go.AddComponent<MeshFilter>().mesh = Smashyard.Engine.Vehicles.MeshBuilder.Box(Vector3.Zero, size, 1, name);
        go.AddComponent<MeshRenderer>(r => r.material = material);
        go.AddComponent<BoxCollider>(b => b.size = size);
    }

    /// <summary>A square grid, flat in the middle and curving up to 3.5 m at its edges.</summary>
    private static Mesh BowlMesh(float half, int cells)
    {
        int n = cells + 1;
        var verts = new Vector3[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x = -half + 2 * half * i / cells, z = -half + 2 * half * j / cells;
                float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
                float t = Math.Clamp((edge - (half - 18f)) / 18f, 0f, 1f);
                verts[j * n + i] = new Vector3(x, 3.5f * t * t, z);
            }
        var tris = new int[cells * cells * 6];
        int k = 0;
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int a = j * n + i, b = a + 1, c = a + n, d = c + 1;
                // counter-clockwise seen from above (+Y)
                tris[k++] = a; tris[k++] = c; tris[k++] = b;
                tris[k++] = b; tris[k++] = c; tris[k++] = d;
            }
        var mesh = new Mesh("arena floor") { vertices = verts, triangles = tris };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
