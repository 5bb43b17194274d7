using System.Numerics;

namespace Smashyard.Game.Content;

/// <summary>
/// Lights a level the way its table says (day or night) when the level root comes in, and marks the player's
/// truck so it stands out in a pile of opponents.
/// </summary>
public sealed class LevelLook : Behaviour
{
    public bool night;

    protected override void Awake()
    {
        Apply(night);
        // A scene that brings its own sun keeps it: two suns would light everything twice.
        var mine = GetComponentsInChildren<Light>(includeInactive: true);
        bool other = FindObjectsOfType<Light>().Any(l => l.type == LightType.Directional && !mine.Contains(l));
        if (!other) return;
        foreach (var l in mine)
            if (l.type == LightType.Directional) l.gameObject.SetActive(false);
    }

    protected override void Start()
    {
        // The objective dialog picks its sky by the level number alone (the derby's fixed day and night table),
        // which other modes' rows need not follow: the level's own row has the last word, sun and cameras included.
        var hud = GamePlayHud.instance;
        var sky = night ? hud?.NightSkyBox : hud?.DaySkyBox;
        if (sky != null) sky.Apply();
        else Apply(night);
        var player = GameObject.FindWithTag(CombatTags.Player);
        if (player != null && player.GetComponentInChildren<PlayerMarker>(includeInactive: true) is null) PlayerMarker.Attach(player);
    }

    /// <summary>The sky, fog and sun of the arena's day or night look.</summary>
    public static void Apply(bool night)
    {
        (night ? ArenaScenes.Arena.Night : ArenaScenes.Arena.Day).ApplyTo(RenderSettings.current, night);
    }

    /// <summary>The level's sun as a child of the root.</summary>
    public static void AddSun(GameObject root, bool night)
    {
        var light = night ? ArenaScenes.Arena.Night : ArenaScenes.Arena.Day;
        var sun = new GameObject("Directional Light");
        sun.transform.SetParent(root.transform, false);
        sun.transform.rotation = MathUtil.LookRotation(light.SunDirection, Vector3.UnitY);
        sun.AddComponent<Light>(l =>
        {
            l.type = LightType.Directional;
            l.color = light.SunColor;
            l.intensity = light.SunIntensity;
        });
        if (!night) return;
        // Floodlights: the towers' lamps light the floor at night.
        int i = 0;
        foreach (var p in ArenaScenes.Arena.FloodlightPositions)
        {
            var lamp = new GameObject("Floodlight " + i++);
            lamp.transform.SetParent(root.transform, false);
            lamp.transform.localPosition = p;
            lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 90f; l.intensity = 0.9f; l.color = new Color(1f, 0.95f, 0.85f); });
        }
    }
}
