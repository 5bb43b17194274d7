using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Smashyard.Game.Content.Audio;

namespace Smashyard.Game.Content;

/// <summary>The derby arena, the gameplay scenes that stand on it, and the truck templates.</summary>
public static class ArenaScenes
{
    public const string TestArena = "TestArena";
    public const int OpponentCount = 5;
    /// <summary>Trucks are placed this far above their spawn point and settle onto their springs.</summary>
    public const float SpawnLift = 0.3f;
    /// <summary>Opponents sound quieter than the player's own truck.</summary>
    public const float OpponentLoudness = 0.45f;

    public static string PlayerTemplateName(int truck) => "PlayerTruck" + truck;
    public static string EnemyTemplateName(int truck) => "EnemyTruck" + truck;

    /// <summary>Every gameplay scene is a derby on the test arena until its own content is built.</summary>
    public static void BuildGameplay(string sceneName) => BuildDerby(sceneName);
    public static void BuildTestArena() => BuildDerby(TestArena);

    /// <summary>For each truck: a player template (tag "Player", driven by the local player) and an opponent (tag "Enemy", with an AI driver).</summary>
    public static void RegisterTemplates(TemplateRegistry templates)
    {
        for (int n = 0; n < TruckCatalog.Count; n++)
        {
            int truck = n;
            TruckModel? model = null; // built once per game, on first use
            templates.Register(PlayerTemplateName(truck), () => BuildTruck(model ??= TruckModels.Take(truck), player: true));
            templates.Register(EnemyTemplateName(truck), () => BuildTruck(model ??= TruckModels.Take(truck), player: false));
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
        centerOfMass = model.CenterOfMass,
    };

    /// <summary>
    /// A truck for an online room: driven by its player (or, for an opponent, by its AI driver) but without the
    /// single-player health, ramming and damage; online trucks carry only the networked health.
    /// </summary>
    public static GameObject OnlineTruck(int truck, bool opponent) => BuildTruck(TruckModels.Take(truck), player: !opponent, offline: false);

    private static GameObject BuildTruck(TruckModel model, bool player, bool offline = true)
    {
        var go = TruckFactory.Build(Blueprint(model), c =>
        {
            c.canControl = player;
            c.deformBody = player; // opponents are dented by the game's own damage component
        });
        go.name = (player ? "PlayerTruck" : "EnemyTruck") + model.Number;
        go.tag = player ? "Player" : "Enemy";
        if (player)
        {
            go.GetComponent<Rigidbody>()!.interpolation = RigidbodyInterpolation.Interpolate;
            PlayerRadar.AddTo(go);
        }
        else
        {
            go.AddComponent<AiDriver>();
            if (offline) EnemyDamage.AddTo(go);
        }

        var body = go.transform.Find("Body")!.gameObject;
        go.AddComponent<TruckWreckLook>(w =>
        {
            w.bodyFilter = body.GetComponent<MeshFilter>();
            w.bodyRenderer = body.GetComponent<MeshRenderer>();
            w.intactMaterial = model.BodyMaterial;
            w.wreckMaterial = model.WreckMaterial;
            w.burn = TruckModels.BurnColors;
        });
        AddSound(go, model.Number, player ? 1f : OpponentLoudness);
        if (offline) CombatTruckKit.Equip(go, player, model.Stats.Armour, model.ColliderBoxes);
        // A soft shadow the size of the body's footprint keeps the truck visibly on the ground.
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var (c, size) in model.ColliderBoxes)
        {
            lo = Vector2.Min(lo, new Vector2(c.X - size.X * 0.5f, c.Z - size.Z * 0.5f));
            hi = Vector2.Max(hi, new Vector2(c.X + size.X * 0.5f, c.Z + size.Z * 0.5f));
        }
        go.AddComponent<BlobShadow>(b =>
        {
            b.radiusX = (hi.X - lo.X) * 0.5f + 0.2f;
            b.radiusZ = (hi.Y - lo.Y) * 0.5f + 0.2f;
        });
        return go;
    }

    private static void AddSound(GameObject truck, int number, float loudness)
    {
        var clips = ClipLibrary.Current;
        var engineGo = new GameObject("EngineSound");
        engineGo.transform.SetParent(truck.transform, false);
        var engine = engineGo.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.loop = true; });
        var crashGo = new GameObject("CrashSound");
        crashGo.transform.SetParent(truck.transform, false);
        var crash = crashGo.AddComponent<AudioSource>(a => a.playOnAwake = false);
        var crashes = new AudioClip[ClipLibrary.CrashCount];
        for (int i = 0; i < crashes.Length; i++) crashes[i] = clips.CrashClip(i);
        truck.AddComponent<TruckAudio>(a =>
        {
            a.engineSource = engine;
            a.crashSource = crash;
            a.engineClip = clips.EngineClip;
            a.crashClips = crashes;
            a.loudness = loudness;
            a.nextCrash = number;
            a.mute = Constant.GetSoundStatus();
        });
    }

    /// <summary>The arena's daylight: sky, fog and ambient in the render settings, and the sun.</summary>
    public static void DayLight(ArenaModel arena)
    {
        var light = arena.Day;
        light.ApplyTo(RenderSettings.current, night: false);
        var sun = new GameObject("Directional Light");
        sun.transform.rotation = MathUtil.LookRotation(light.SunDirection, Vector3.UnitY);
        sun.AddComponent<Light>(l =>
        {
            l.type = LightType.Directional;
            l.color = light.SunColor;
            l.intensity = light.SunIntensity;
        });
    }

    private static void BuildDerby(string sceneName)
    {
        var arena = Arena;
        BuildArena();
        DayLight(arena);

        var player = arena.PlayerSpawn;
        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        // Until the spawner hands it the truck: behind the player's start, looking in.
        camGo.transform.position = player.Position - player.Forward * 10f + new Vector3(0, 4f, 0);
        camGo.transform.rotation = player.Rotation;
        camGo.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 60f;
            c.farClipPlane = 900f;
            c.backgroundColor = arena.Day.SkyHorizon;
        });
        var chase = camGo.AddComponent<ChaseCamera>();

        var spawnRoot = new GameObject("SpawnPoints");
        var spawns = new Transform[TruckCatalog.Count];
        for (int i = 0; i < spawns.Length; i++)
        {
            // Whichever truck the player chose starts at the player's spot.
            var sp = new GameObject("SpawnPoint" + i);
            sp.transform.SetParent(spawnRoot.transform, false);
            sp.transform.SetPositionAndRotation(player.Position + new Vector3(0, SpawnLift, 0), player.Rotation);
            spawns[i] = sp.transform;
        }

        var templates = GameContext.Current.Templates;
        var playerCars = new Template[TruckCatalog.Count];
        for (int i = 0; i < playerCars.Length; i++) playerCars[i] = templates.Find(PlayerTemplateName(i))!;
        var spawner = new GameObject("PlayerSpawner");
        spawner.AddComponent<PlayerSpawner>(p =>
        {
            p._player_cars = playerCars;
            p._spawnPos = spawns;
            p.chaseCamera = chase;
        });

        int opponents = Math.Min(OpponentCount, arena.OpponentSpawns.Count);
        for (int i = 0; i < opponents; i++)
        {
            var at = arena.OpponentSpawns[i];
            int truck = i % TruckCatalog.Count;
            var template = templates.Find(EnemyTemplateName(truck));
            if (template is null) continue;
            var enemy = EngineObject.Instantiate(template, at.Position + new Vector3(0, SpawnLift, 0), at.Rotation);
            enemy.name = "Enemy" + i;
            // In an opponent's paint, as in the levels: the player's truck never has a twin here either.
            OpponentLivery.Repaint(enemy, OpponentLivery.GaragePaint(truck), OpponentLivery.Paints[i % OpponentLivery.Paints.Length]);
        }

        RepairVehcile.BuildButton();

        var crowd = new GameObject("CrowdSound");
        crowd.AddComponent<AudioSource>(a =>
        {
            a.clip = ClipLibrary.Current.Get(ClipLibrary.CrowdMurmur);
            a.loop = true;
            a.volume = 0.5f;
            a.mute = Constant.GetSoundStatus();
        });
        Debug.Log($"Scene '{sceneName}': derby arena, {opponents} opponents.");
    }

    /// <summary>The arena of this game, built on first use and shared by every scene that stands on it.</summary>
    public static ArenaModel Arena => GameContext.Current.Slot<ArenaHolder>().Get();

    private sealed class ArenaHolder
    {
        private ArenaModel? model;
        public ArenaModel Get() => model ??= ArenaModel.Build();
    }

    /// <summary>
    /// The derby arena as scene objects: every drawn part, the floor as a static mesh collider, and every wall,
    /// ramp and obstacle as a static box, and the crowd's animation on the root. Returns the root, "Arena".
    /// </summary>
    public static GameObject BuildArena()
    {
        var arena = Arena;
        var root = new GameObject("Arena");
        // the crowd waves with the arena it stands in: one controller for the material every stand shares
        root.AddComponent<AudienceController>(a =>
        {
            a.mAudienceTextures = CrowdTextures.Frames;
            a.mAudienceMaterial = arena.CrowdMaterial;
        });
        var visuals = Child(root, "Visuals", Vector3.Zero, Quaternion.Identity);
        foreach (var part in arena.VisualParts)
        {
            var go = Child(visuals, part.Name, part.Position, part.Rotation);
            go.AddComponent<MeshFilter>().mesh = part.Mesh;
            go.AddComponent<MeshRenderer>(r => { r.material = part.Material; r.castShadows = false; });
        }

        var solids = Child(root, "Colliders", Vector3.Zero, Quaternion.Identity);
        var floor = Child(solids, "Floor", Vector3.Zero, Quaternion.Identity);
        floor.AddComponent<MeshCollider>(m => m.sharedMesh = arena.FloorCollisionMesh);
        foreach (var box in arena.CollisionBoxes)
        {
            var go = Child(solids, box.Name, box.Center, box.Rotation);
            go.AddComponent<BoxCollider>(b => b.size = box.Size);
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
}
