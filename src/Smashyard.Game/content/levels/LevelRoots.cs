using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>
/// The level roots of the six gameplay scenes, built from <see cref="LevelTables"/> and registered as templates
/// named by <see cref="TemplateName"/>. A wave root holds its arena, its sun, every opponent (the first wave
/// frozen until the countdown ends, the later waves hidden), the garage of its cut-scenes and its controller.
/// </summary>
public static class LevelRoots
{
    /// <summary>Opponents sit this far above the floor until they are released, and settle onto their springs.</summary>
    public const float RestHeight = 0.15f;
    /// <summary>The hazards and pickups a level places, by their template names (registered by the combat content).</summary>
    public const string DrumTemplate = "HazardDrum", SpikeStripTemplate = "HazardSpikeStrip", HealthPickupTemplate = "HealthPickUp";
    /// <summary>Spike strips from this wave level on; health pickups in levels of three waves and in free mode.</summary>
    public const int SpikesFromLevel = 10;

    /// <summary>Where the player's truck starts in the wave modes (no rotation: it faces -Z, across the arena).</summary>
    public static readonly Vector3 PlayerStart = new(0, ArenaScenes.SpawnLift, 36f);

    public static string TemplateName(string scene, int level) => $"{scene} Level {level}";
    /// <summary>Free mode's opponents come in by template: truck <c>n</c> in an opponent's paint, driving at once.</summary>
    public static string FreeModeOpponentName(int truck) => "FreeModeOpponent" + truck;

    /// <summary>Registers the roots of every level of every scene.</summary>
    public static void RegisterTemplates(TemplateRegistry templates)
    {
        foreach (var l in LevelTables.Derby) { var lv = l; templates.Register(TemplateName(GameModes.Derby.Scene, lv.Number), () => BuildWaveRoot(GameModes.Derby.Scene, lv, deadly: false)); }
        foreach (var l in LevelTables.Deadly) { var lv = l; templates.Register(TemplateName(GameModes.Deadly.Scene, lv.Number), () => BuildWaveRoot(GameModes.Deadly.Scene, lv, deadly: true)); }
        templates.Register(TemplateName(GameModes.FreeMode.Scene, 1), BuildFreeModeRoot);
        for (int n = 0; n < LevelTables.TruckCount; n++)
        {
            int truck = n;
            templates.Register(FreeModeOpponentName(truck), () => FreeModeOpponent(truck));
        }
        foreach (var l in LevelTables.Tug) { var lv = l; templates.Register(TemplateName(Constant.TugOffWarScreen, lv.Number), () => TugOfWar.BuildRoot(lv)); }
        foreach (var l in LevelTables.Race) { var lv = l; templates.Register(TemplateName(Constant.RaceModeScreen, lv.Number), () => RaceTrack.BuildRoot(lv)); }
        foreach (var l in LevelTables.Stunt) { var lv = l; templates.Register(TemplateName(Constant.StuntModeScreen, lv.Number), () => StuntCourse.BuildRoot(lv)); }
    }

    /// <summary>The player's start in a wave level: on the near side, clear of the figure-eight's divider.</summary>
    public static Vector3 WaveStart(WaveLevel level) => level.Arena == ArenaLayout.FigureEight ? PlayerStart + new Vector3(-16, 0, 0) : PlayerStart;

    /// <summary>A new level root with its arena and look; the layout's own parts come back in <paramref name="layout"/>.</summary>
    public static GameObject NewRoot(string name, ArenaLayout arena, bool night, int seed, out GameObject layout)
    {
        var root = new GameObject(name);
        root.AddComponent<LevelLook>(l => l.night = night);
        LevelLook.AddSun(root, night);
        layout = ArenaVariants.Build(root, arena, seed);
        return root;
    }

    private static GameObject BuildWaveRoot(string scene, WaveLevel level, bool deadly)
    {
        var root = NewRoot(TemplateName(scene, level.Number), level.Arena, level.Night, level.Number * 31 + scene.Length, out var layout);
        var spots = new SpawnRing(layout, WaveStart(level));
        Hazards(root, level, spots);
        var waves = new GameObject[level.WaveCount][];
        for (int w = 0; w < level.WaveCount; w++)
        {
            waves[w] = Wave(root, level, w, spots);
            KeepToHealthBudget(waves[w], level, deadly);
        }

        // Which list each later wave goes in follows the wave rule (see LevelBaseTask.NextWave).
        var wave2 = new List<GameObject>();
        var wave3 = new List<GameObject>();
        for (int w = 1; w < level.WaveCount; w++)
        {
            bool third = level.Number >= 6 && level.WaveCount - w == 1;
            (third ? wave3 : wave2).AddRange(waves[w]);
        }
        var shows = new List<int>();
        for (int w = 1; w < level.WaveCount; w++) shows.Add(level.Waves[w].Max());
        var garage = GarageSet.Build(root, shows);

        root.AddComponent<LevelBaseTask>(t =>
        {
            t.EnemyWaves = level.WaveCount;
            t.WaveTask = level.Waves.Select(w => w.Length).ToArray();
            t.EnemyCar = waves[0];
            t.carsWave2 = wave2.ToArray();
            t.carsWave3 = wave3.ToArray();
            t.TotalEnemies = level.TotalEnemies;
            t.GarageCamera = garage.Camera;
            t.GarageCameraAnimation = garage.CameraAnimation;
            t.CarAnimation = garage.Shows;
        });
        return root;
    }

    private static GameObject BuildFreeModeRoot()
    {
        var level = LevelTables.FreeMode;
        var root = NewRoot(TemplateName(Constant.FreeModeScreen, 1), level.Arena, level.Night, 7, out var layout);
        var spots = new SpawnRing(layout, WaveStart(level));
        Hazards(root, level, spots, pickups: true);
        var first = Wave(root, level, 0, spots);
        foreach (var car in first) CapFreeModeHealth(car);
        var templates = GameContext.Current.Templates;
        var enemyCars = LevelTables.FreeModeTemplates.Select(n => templates.Find(FreeModeOpponentName(n))!).ToArray();
        // The cut-scene of wave change k shows the heavier of the two trucks it brings: templates 2k and 2k + 1.
        var shows = Enumerable.Range(0, 4).Select(k => Math.Max(LevelTables.FreeModeTemplates[2 * k], LevelTables.FreeModeTemplates[2 * k + 1])).ToArray();
        var garage = GarageSet.Build(root, shows);
        var far = spots.Far(2, 0.5f);
        root.AddComponent<FreeModeScript>(f =>
        {
            f.WaveTask = LevelTables.FreeModeWaveTask;
            f.EnemyCar = first;
            f.EnemyCars = enemyCars;
            f.EnemyCarPos = far.Select(s => s.Position + new Vector3(0, ArenaScenes.SpawnLift, 0)).ToArray();
            f.GarageCamera = garage.Camera;
            f.GarageCameraAnimation = garage.CameraAnimation;
            f.CarAnimation = garage.Shows;
        });
        return root;
    }

    /// <summary>The trucks of wave <paramref name="w"/>, spread over the far side; the first wave frozen, the others hidden.</summary>
    private static GameObject[] Wave(GameObject root, WaveLevel level, int w, SpawnRing spots)
    {
        var trucks = level.Waves[w];
        // Later waves stand a little along the ring from the first, so they do not land on its wrecks.
        var at = spots.Far(trucks.Length, w * 0.035f);
        var cars = new GameObject[trucks.Length];
        for (int i = 0; i < trucks.Length; i++)
        {
            var car = Opponent(root, trucks[i], at[i].Position, at[i].Rotation, level.Skill, $"Enemy w{w + 1} {i + 1} truck {trucks[i]}", w * 7 + i);
            var ai = car.GetComponent<AiDriver>()!;
            ai.rivalTag = "Enemy";
            ai.hazards = level.Arena == ArenaLayout.PitRing ? PitHazards : Array.Empty<Vector3>();
            if (w == 0) Freeze(car);
            else car.SetActive(false);
            cars[i] = car;
        }
        return cars;
    }

    private static void CapFreeModeHealth(GameObject car)
    {
        var health = car.GetComponent<HealthScript>();
        if (health is not null) health.startingHealth = MathF.Min(health.startingHealth, LevelTables.FreeModeWaveHealth / 2f);
    }

    /// <summary>Scales the wave's health down to its share of the level's budget (see <see cref="LevelTables.HealthBudget"/>).</summary>
    private static void KeepToHealthBudget(GameObject[] wave, WaveLevel level, bool deadly)
    {
        var healths = wave.Select(c => c.GetComponent<HealthScript>()).Where(h => h is not null).ToArray();
        float scale = LevelTables.WaveHealthScale(level, deadly, healths.Sum(h => h!.startingHealth));
        foreach (var h in healths) h!.startingHealth = MathF.Round(h.startingHealth * scale);
    }

    private static readonly Vector3[] PitHazards = ArenaVariants.PitCentres.Select(c => new Vector3(c.X, c.Z, ArenaVariants.PitRadius + 1f)).ToArray();

    /// <summary>An opponent truck from its template, in an opponent's paint, as a child of the root.</summary>
    public static GameObject Opponent(GameObject root, int truck, Vector3 position, Quaternion rotation, float skill, string name, int paint)
    {
        var template = GameContext.Current.Templates.Find(ArenaScenes.EnemyTemplateName(truck))!;
        var car = EngineObject.Instantiate(template, position + new Vector3(0, RestHeight, 0), rotation);
        car.name = name;
        car.transform.SetParent(root.transform, true);
        OpponentLivery.Repaint(car, OpponentLivery.GaragePaint(truck), OpponentLivery.Paints[paint % OpponentLivery.Paints.Length]);
        var ai = car.GetComponent<AiDriver>()!;
        ai.skill = skill;
        ai.aggression = 0.8f + 0.2f * skill;
        return car;
    }

    private static GameObject FreeModeOpponent(int truck)
    {
        var template = GameContext.Current.Templates.Find(ArenaScenes.EnemyTemplateName(truck))!;
        var car = EngineObject.Instantiate(template);
        car.name = $"Free mode opponent truck {truck}";
        OpponentLivery.Repaint(car, OpponentLivery.GaragePaint(truck), OpponentLivery.Paints[truck % OpponentLivery.Paints.Length]);
        var ai = car.GetComponent<AiDriver>()!;
        ai.skill = LevelTables.FreeMode.Skill;
        ai.rivalTag = "Enemy";
        CapFreeModeHealth(car);
        return car;
    }

    /// <summary>Held still and without a driver until its controller starts it.</summary>
    public static void Freeze(GameObject car)
    {
        car.GetComponent<Rigidbody>()!.isKinematic = true;
        car.GetComponent<AiDriver>()!.enabled = false;
    }

    /// <summary>The route a script's autopilot drives through, in order (race laps, the stunt lane).</summary>
    public static void Route(GameObject root, IEnumerable<Vector3> points, float radius)
    {
        var parent = new GameObject("AutopilotRoute");
        parent.transform.SetParent(root.transform, false);
        int i = 0;
        foreach (var p in points)
        {
            var go = new GameObject("Waypoint " + i);
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = p;
            int order = i++;
            go.AddComponent<AutopilotWaypoint>(w => { w.order = order; w.radius = radius; });
        }
    }

    /// <summary>
    /// Drums on the arena's clear spots (a plain drum where no hazard template is registered), spike strips on
    /// the later levels, and health pickups where there are three waves to survive; all clear of the layout.
    /// </summary>
    private static readonly Vector3[] SpikeSpots = { new(-20, 0, 26), new(20, 0, -26), new(-50, 0, -10), new(50, 0, 10) };

    private static void Hazards(GameObject root, WaveLevel level, SpawnRing spots, bool pickups = false)
    {
        var templates = GameContext.Current.Templates;
        List<Vector3> Clear(IEnumerable<Vector3> at) => at
            .Where(p => spots.IsClear(p, 2.5f) && (level.Arena != ArenaLayout.PitRing || ArenaVariants.PitCentres.All(c => Vector3.Distance(c, p) > ArenaVariants.PitRadius + 4f)))
            .ToList();
        var clear = Clear(ArenaScenes.Arena.DrumSpots.Concat(new[] { new Vector3(-30, 0, -8), new Vector3(30, 0, 8) }));
        if (level.Drums)
            for (int i = 0; i < clear.Count && i < 4; i++)
            {
                var drum = templates.Find(DrumTemplate);
                if (drum is not null) EngineObject.Instantiate(drum, clear[i], Quaternion.Identity, root.transform);
                else ArenaVariants.Solid(root, "Drum " + i, clear[i] + new Vector3(0, 0.5f, 0), new Vector3(0.9f, 1f, 0.9f), 0f, new Color(0.85f, 0.55f, 0.08f), 0.3f).tag = CombatTags.Drum;
            }
        var spikes = templates.Find(SpikeStripTemplate);
        if (spikes is not null && level.Number >= SpikesFromLevel)
            foreach (var p in Clear(SpikeSpots).Take(2)) EngineObject.Instantiate(spikes, p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.X * 0.05f), root.transform);
        var pickup = templates.Find(HealthPickupTemplate);
        if (pickup is null || !(pickups || level.WaveCount >= 3)) return;
        foreach (var p in new[] { new Vector3(-48, 0, 20), new Vector3(48, 0, -20) })
            if (spots.IsClear(p, 2.5f)) EngineObject.Instantiate(pickup, p, Quaternion.Identity, root.transform);
    }

    /// <summary>Start spots on the arena's ring, clear of the layout's parts.</summary>
    private sealed class SpawnRing
    {
        private readonly List<ArenaCollisionBox> blockers = new();
        private readonly Vector3 player;

        public SpawnRing(GameObject layout, Vector3 player)
        {
            this.player = player;
            foreach (var box in layout.GetComponentsInChildren<BoxCollider>(includeInactive: true))
                if (!box.isTrigger) blockers.Add(new ArenaCollisionBox(box.gameObject.name, ArenaPartKind.Obstacle, box.transform.localPosition, box.size, box.transform.localRotation));
        }

        public bool IsClear(Vector3 p, float margin) => !blockers.Any(b => b.IsNear(p, margin)) && !ArenaScenes.Arena.CollisionBoxes.Any(b => b.IsNear(p, margin));

        /// <summary>
        /// <paramref name="n"/> spots spread over the far 60 % of the ring, turned towards the centre, starting
        /// <paramref name="shift"/> of a turn along it.
        /// </summary>
        public ArenaSpawnPoint[] Far(int n, float shift)
        {
            var result = new ArenaSpawnPoint[n];
            float playerAngle = MathF.Atan2(player.Z / 36f, player.X / 56f);
            for (int i = 0; i < n; i++)
            {
                float f = n == 1 ? 0f : (i / (float)(n - 1) - 0.5f) * MathF.Min(0.6f, 0.14f * (n - 1));
                float a = playerAngle + MathF.PI + (f + shift) * MathF.Tau;
                var p = new Vector3(56f * MathF.Cos(a), 0, 36f * MathF.Sin(a));
                // Pull in towards the centre until clear of dividers and containers.
                for (int k = 0; k < 8 && blockers.Any(b => b.IsNear(p, 3.5f)); k++) p *= 0.92f;
                result[i] = new ArenaSpawnPoint(p, MathUtil.LookRotation(-p, Vector3.UnitY));
            }
            return result;
        }
    }
}
