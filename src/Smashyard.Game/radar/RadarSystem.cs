using System.Numerics;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>
/// The square radar in a screen corner: a background, a blip for every object of the listed tags within range,
/// a marker for the player at the centre and a turning sweep, drawn on every GUI pass. It sits on the player's
/// truck. North is -Z (the way everything in this world faces unturned), so seen from above +X is to the right;
/// yaw is the heading in degrees clockwise from north.
/// </summary>
public sealed class RadarSystem : Behaviour
{
    /// <summary>Side of the radar square in pixels on a 640-wide screen (scaled to the screen at start).</summary>
    public float Size = 400f;
    /// <summary>Range limit in world units, multiplied by <see cref="Scale"/>.</summary>
    public float Distance = 100f;
    /// <summary>World units per radar pixel; 0 or less is taken as 1.</summary>
    public float Scale = 1f;
    /// <summary>Size factor of the blips.</summary>
    public float ScaleIndicator = 1f;
    /// <summary>Offset from the anchored corner in pixels of a 960 × 640 screen (scaled at start).</summary>
    public Vector2 PositionOffset;
    public AlignmentOfRadar PositionAlignment = AlignmentOfRadar.None;
    /// <summary>Tags of the objects shown; <see cref="Navtexture"/> holds the blip of each, same index.</summary>
    public string[] EnemyTag = Array.Empty<string>();
    public Sprite?[] Navtexture = Array.Empty<Sprite?>();
    public Sprite? NavBG;
    public Sprite? NavCompass;
    public Sprite? radarRotate;
    /// <summary>The map turns with the player (heading up) instead of keeping north up.</summary>
    public bool MapRotation;
    /// <summary>The radar's centre; its own object when unset.</summary>
    public GameObject? Player;
    public bool Show = true;
    public Color ColorMult = Color.white;
    /// <summary>Top-left corner of the radar on screen (pixels, y down), placed every frame.</summary>
    public Vector2 inposition;

    private readonly List<GameObject> found = new();

    /// <summary>The sweep's angle in degrees, shared by every radar of the game; one step per GUI pass.</summary>
    public static int rotationAngle
    {
        get => GameContext.Current.Slot<SweepState>().angle;
        set => GameContext.Current.Slot<SweepState>().angle = value;
    }

    private sealed class SweepState { public int angle; }

    /// <summary>The radar of the current scene, or null (the HUD switches it off for pauses and dialogs).</summary>
    public static RadarSystem? Current => FindObjectOfType<RadarSystem>();

    /// <summary>Shows or hides the scene's radar, when there is one.</summary>
    public static void SetEnabledInScene(bool on)
    {
        var radar = Current;
        if (radar is not null) radar.enabled = on;
    }

    /// <summary>Removes the scene's radar for good (the level-failed dialog), when there is one.</summary>
    public static void DestroyInScene()
    {
        var radar = Current;
        if (radar is not null) Destroy(radar);
    }

    /// <summary>Settings key, 1 when the player chose a heading-up radar in the options.</summary>
    public const string HeadingUpKey = "RadarHeadingUp";

    public static bool HeadingUpChosen => Settings.GetInt(HeadingUpKey, 0) == 1;

    /// <summary>Stores the player's choice and turns the radar on screen with it.</summary>
    public static void ChooseHeadingUp(bool on)
    {
        Settings.SetInt(HeadingUpKey, on ? 1 : 0);
        var radar = Current;
        if (radar is not null) radar.MapRotation = on;
    }

    protected override void Awake()
    {
        if (HeadingUpChosen) MapRotation = true;
    }

    protected override void Start()
    {
        float w = Screen.width, h = Screen.height;
        Size *= w / 640f;
        Scale *= 640f / w;
        PositionOffset = new Vector2(PositionOffset.X * w / 960f, PositionOffset.Y * h / 640f);
    }

    protected override void Update() => Place();

    /// <summary>Picks the centre object, repairs the scale, and works out the corner from the alignment.</summary>
    internal void Place()
    {
        if (!Player) Player = gameObject;
        if (Scale <= 0f) Scale = 1f;
        int sw = Screen.width, sh = Screen.height;
        float w = sw, h = sh;
        Vector2? corner = PositionAlignment switch
        {
            AlignmentOfRadar.LeftTop => Vector2.Zero,
            AlignmentOfRadar.RightTop => new Vector2(w - Size, 0f),
            AlignmentOfRadar.LeftBot => new Vector2(0f, h - Size),
            AlignmentOfRadar.RightBot => new Vector2(w - Size, h - Size),
            AlignmentOfRadar.MiddleTop => new Vector2(sw / 2 - 0.5f * Size, 0f),
            AlignmentOfRadar.MiddleBot => new Vector2(sw / 2 - 0.5f * Size, h - Size),
            _ => null,
        };
        if (corner is { } c) inposition = c + PositionOffset;
        else
        {
            // unanchored: a fixed spot on the left, a third of the way down
            inposition = new Vector2(w / 960f * 8.5f, h / 640f * 221.4f);
            PositionOffset = inposition;
        }
    }

    /// <summary>The screen point of a world point: the player at the centre, <see cref="Scale"/> world units a pixel.</summary>
    public Vector2 ConvertToNavPosition(Vector3 p)
    {
        if (!Player) return Vector2.Zero;
        var q = Player!.transform.position;
        float half = Size * Scale * 0.5f;
        return new Vector2(
            inposition.X + (p.X - q.X + half) / Scale,
            inposition.Y + (half + (p.Z - q.Z)) / Scale);
    }

    /// <summary>Heading in degrees clockwise from north seen from above, in [0, 360).</summary>
    public static float YawOf(Transform t) => MathUtil.Wrap360(-t.eulerAngles.Y);

    private Vector2 Centre => inposition + new Vector2(Size * 0.5f, Size * 0.5f);

    /// <summary>
    /// The radar belongs to the in-play HUD but is drawn over every canvas, so it stands aside by itself for what
    /// covers the HUD: a full-screen ad, the options screen, and the level HUD hidden or under one of its dialogs.
    /// </summary>
    public static bool HudCovered =>
        AdOverlay.TookInputThisFrame || OptionsScreen.IsOpen || (GamePlayHud.instance is { } hud && !hud.ShowsPlay);

    protected override void OnGUI()
    {
        if (!Show || HudCovered) return;
        var savedColor = Gui.color;
        var savedMatrix = Gui.matrix;
        var centre = Centre;
        float yaw = YawOf(transform);
        Gui.color = ColorMult;
        if (MapRotation) Gui.RotateAroundPivot(-yaw, centre);
        if (NavBG is not null) Gui.DrawTexture(new Rect(inposition.X, inposition.Y, Size, Size), NavBG);
        for (int i = 0; i < EnemyTag.Length; i++)
        {
            var blip = i < Navtexture.Length ? Navtexture[i] : null;
            if (blip is null) continue;
            GameObject.FindGameObjectsWithTag(EnemyTag[i], found);
            DrawNav(found, blip);
        }
        found.Clear();
        Gui.RotateAroundPivot(yaw, centre);
        if (NavCompass is not null)
        {
            float cw = Screen.width / 960f * NavCompass.width, ch = Screen.height / 640f * NavCompass.height;
            Gui.DrawTexture(new Rect(centre.X - cw * 0.5f, centre.Y - ch * 0.5f, cw, ch), NavCompass);
        }
        if (radarRotate is not null)
        {
            Gui.BeginGroup(new Rect(0, 0, Screen.width, Screen.height));
            rotationAngle++;
            Gui.RotateAroundPivot(rotationAngle % 360, centre);
            Gui.DrawTexture(new Rect(inposition.X, inposition.Y, Size, Size), radarRotate);
            Gui.EndGroup();
        }
        // other GUI drawing of the pass starts from where it was
        Gui.matrix = savedMatrix;
        Gui.color = savedColor;
    }

    /// <summary>One blip per object within range whose blip fits inside the radar.</summary>
    private void DrawNav(List<GameObject> objects, Sprite blip)
    {
        if (!Player) return;
        var q = Player!.transform.position;
        float range = Distance * Scale;
        var centre = Centre;
        int tw = blip.width, th = blip.height;
        float s = MathF.Max(Scale, 1f);
        float w = ScaleIndicator * tw / s, h = ScaleIndicator * th / s;
        foreach (var o in objects)
        {
            var p = o.transform.position;
            if (Vector3.Distance(p, q) > range) continue;
            var at = ConvertToNavPosition(p);
            if (!(Vector2.Distance(at, centre) + tw / 2 < Size * 0.5f)) continue;
            Gui.DrawTexture(new Rect(at.X - w * 0.5f, at.Y - h * 0.5f, w, h), blip);
        }
    }
}
