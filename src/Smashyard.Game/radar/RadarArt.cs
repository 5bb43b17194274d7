using System.Numerics;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>
/// The radar's pictures, painted in code once per game: a round scope with range rings, an opponent blip,
/// the player's arrow and the sweep. The scope is round because blips are only drawn where they fit inside
/// the circle the square holds, and the sweep turns about the centre.
/// </summary>
public sealed class RadarArt
{
    public const int ScopeSize = 256, BlipSize = 32, MarkerSize = 20;

    private static readonly Color ScopeFill = new(0.03f, 0.09f, 0.07f, 0.72f);
    private static readonly Color ScopeLine = new(0.35f, 0.95f, 0.6f, 0.35f);
    private static readonly Color ScopeRim = new(0.75f, 1f, 0.85f, 0.9f);
    private static readonly Color SweepColor = new(0.4f, 1f, 0.6f);
    private static readonly Color EnemyColor = new(1f, 0.28f, 0.18f);
    private static readonly Color PlayerColor = new(1f, 0.93f, 0.5f);

    public required Sprite Background { get; init; }
    public required Sprite EnemyBlip { get; init; }
    public required Sprite PlayerMarker { get; init; }
    public required Sprite Sweep { get; init; }

    /// <summary>This game's radar art (painted on first use; the backend uploads each picture once).</summary>
    public static RadarArt Current => GameContext.Current.Slot<Holder>().Get();

    private sealed class Holder
    {
        private RadarArt? art;
        public RadarArt Get() => art ??= Paint();
    }

    private static RadarArt Paint() => new()
    {
        Background = Sprite.FromPixels(PaintScope()),
        EnemyBlip = Sprite.FromPixels(PaintBlip()),
        PlayerMarker = Sprite.FromPixels(PaintMarker()),
        Sweep = Sprite.FromPixels(PaintSweep()),
    };

    /// <summary>Coverage of a shape edge at signed distance d (negative inside), anti-aliased over one pixel.</summary>
    private static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static SpriteImage Canvas(int size, Func<Vector2, float, Color> paint)
    {
        var rgba = new byte[size * size * 4];
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // p from the centre in pixels, y down
                var c = paint(new Vector2(x + 0.5f - half, y + 0.5f - half), half);
                int i = (y * size + x) * 4;
                rgba[i] = Byte(c.r); rgba[i + 1] = Byte(c.g); rgba[i + 2] = Byte(c.b); rgba[i + 3] = Byte(c.a);
            }
        return new SpriteImage(size, size, rgba);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>Paints <paramref name="top"/> over <paramref name="under"/> (straight alpha).</summary>
    private static Color Over(Color under, Color top, float coverage)
    {
        float a = top.a * coverage;
        float outA = a + under.a * (1f - a);
        if (outA <= 0f) return Color.clear;
        return new Color(
            (top.r * a + under.r * under.a * (1f - a)) / outA,
            (top.g * a + under.g * under.a * (1f - a)) / outA,
            (top.b * a + under.b * under.a * (1f - a)) / outA,
            outA);
    }

    private static SpriteImage PaintScope() => Canvas(ScopeSize, (p, half) =>
    {
        float r = p.Length();
        float edge = half - 2f;
        var c = Over(Color.clear, ScopeFill.WithAlpha(ScopeFill.a * (0.8f + 0.2f * r / edge)), Cover(r - edge));
        // range rings at a quarter, half and three quarters, a cross through the centre
        for (int k = 1; k <= 3; k++) c = Over(c, ScopeLine, Cover(MathF.Abs(r - edge * k / 4f) - 0.6f) * Cover(r - edge));
        float cross = MathF.Min(MathF.Abs(p.X), MathF.Abs(p.Y)) - 0.5f;
        c = Over(c, ScopeLine.WithAlpha(ScopeLine.a * 0.7f), Cover(cross) * Cover(r - edge));
        // a tick for north at the top
        float tick = MathF.Max(MathF.Abs(p.X) - 2.5f, MathF.Abs(p.Y + edge - 7f) - 6f);
        c = Over(c, ScopeRim, Cover(tick));
        return Over(c, ScopeRim, Cover(MathF.Abs(r - edge) - 1.5f));
    });

    private static SpriteImage PaintBlip() => Canvas(BlipSize, (p, half) =>
    {
        float r = p.Length();
        float glow = MathF.Max(0f, 1f - r / half);
        var c = Over(Color.clear, EnemyColor.WithAlpha(0.45f * glow * glow), 1f);
        c = Over(c, EnemyColor, Cover(r - half * 0.45f));
        return Over(c, Color.white.WithAlpha(0.9f), Cover(MathF.Abs(r - half * 0.45f) - 1.2f));
    });

    /// <summary>An arrow pointing up (the player's heading on a north-up radar).</summary>
    private static SpriteImage PaintMarker() => Canvas(MarkerSize, (p, half) =>
    {
        var tip = new Vector2(0, -half + 1.5f);
        var left = new Vector2(-half * 0.72f, half - 2f);
        var right = new Vector2(half * 0.72f, half - 2f);
        var notch = new Vector2(0, half * 0.35f);
        float d = Polygon(p, tip, right, notch, left);
        var c = Over(Color.clear, new Color(0f, 0f, 0f, 0.85f), Cover(d - 1.5f));
        return Over(c, PlayerColor, Cover(d));
    });

    /// <summary>A wedge whose leading edge points up, fading out behind it (the sweep turns clockwise).</summary>
    private static SpriteImage PaintSweep() => Canvas(ScopeSize, (p, half) =>
    {
        float r = p.Length();
        float edge = half - 3f;
        // angle behind the leading edge, clockwise from up = counter-clockwise on screen
        float behind = MathUtil.Wrap360(-MathF.Atan2(p.X, -p.Y) * MathUtil.Rad2Deg);
        float trail = behind < 70f ? 1f - behind / 70f : 0f;
        float line = Cover(MathF.Abs(p.X) - 0.8f) * (p.Y < 0 ? 1f : 0f);
        float a = MathF.Max(0.42f * trail * trail, 0.85f * line) * Cover(r - edge);
        return SweepColor.WithAlpha(a);
    });

    /// <summary>Signed distance to a simple polygon (negative inside, even-odd rule).</summary>
    private static float Polygon(Vector2 p, params Vector2[] v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[i] - v[j];
            var w = p - v[j];
            float t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, (w - e * t).Length());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < v[j].X + (p.Y - v[j].Y) / (v[i].Y - v[j].Y) * e.X) inside = !inside;
        }
        return inside ? -d : d;
    }
}
