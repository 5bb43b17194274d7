/*
 * Draws the game's icons as signed distance shapes, where a function returns a negative value
 * inside the shape and a positive one outside. Sprite.Icon wraps a kind in an IconDrawing and
 * picks a colour; when the art is painted, IconDrawing.Paint calls IconArt.Build, which returns
 * the layers for that kind. Shapes are joined with Union and cut with Subtract, and taking a
 * constant off a distance grows the shape by that much and rounds its corners. Chevron, StarPoints
 * and Shade supply the parts that several drawings or layers need.
 */
using System.Numerics;
using Smashyard.Engine.UI;
using static Smashyard.Engine.UI.Sdf;

namespace Smashyard.Game;

/// <summary>An icon as vector art; equal kinds share one texture.</summary>
public sealed record IconDrawing(IconKind Kind) : IVectorArt
{
    /// <summary>
    /// The colour arrives as an argument, so equality of the record rests on Kind alone; another
    /// positional member would make drawings of the same kind compare as different.
    /// </summary>
    public VectorLayers Paint(Color color) => IconArt.Build(Kind, color);
}

/// <summary>Icon sprites: <c>Sprite.Icon(IconKind.Coin)</c>.</summary>
public static class IconSprites
{
    extension(Sprite)
    {
        /// <summary>An icon in <paramref name="color"/> (white tints well; coins, stars and trophies default to gold);
        /// an outline keeps it readable over the 3D view.</summary>
        public static Sprite Icon(IconKind kind, Color? color = null, int size = 64, float outlineWidth = 0, Color outlineColor = default) =>
            Sprite.Vector(new IconDrawing(kind), color ?? (kind is IconKind.Coin or IconKind.Star or IconKind.Trophy ? new Color(1f, 0.78f, 0.15f) : Color.white),
                size, outlineWidth, outlineColor);
    }
}

/// <summary>The drawings of the icons: layers of shapes in icon space (-1..1, y up), drawn bottom first.</summary>
public static class IconArt
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>
    /// A kind without a case gives empty layers rather than an exception, so a new IconKind needs a
    /// case here to show anything. Point arrays are built outside the lambdas because a lambda runs
    /// for each sampled point.
    /// </summary>
    public static VectorLayers Build(IconKind kind, Color c)
    {
        var art = new VectorLayers();
        switch (kind)
        {
            case IconKind.Coin:
            {
                var dark = Shade(c, 0.7f);
                var star = StarPoints(0.36f, 0.16f, new Vector2(0, -0.01f));
                // Order matters, as later layers cover earlier ones. The face of radius 0.76
                // leaves a dark rim 0.16 wide, Abs turns the circle at 0.6 into a ring from 0.555
                // to 0.645, and the highlight at 0.68 fits between that ring and the rim, from 100
                // to 160 degrees at the upper left.
                art.Add(p => Circle(p, Vector2.Zero, 0.92f), dark)
                   .Add(p => Circle(p, Vector2.Zero, 0.76f), c)
                   .Add(p => MathF.Abs(Circle(p, Vector2.Zero, 0.6f)) - 0.045f, Shade(c, 0.82f))
                   .Add(p => Polygon(p, star), Shade(c, 0.8f))
                   .Add(p => Subtract(Arc(p, Vector2.Zero, 0.68f, 0.035f, 100 * Deg, 60 * Deg), 1f), c.Lighten(0.55f));
                break;
            }
            case IconKind.Lock:
                art.Add(p =>
                {
                    // The second vector is a half size, so the body spans y from -0.8 to 0.2.
                    float body = RoundBox(p, new Vector2(0, -0.3f), new Vector2(0.64f, 0.5f), 0.14f);
                    // A half circle gives the top of the shackle, and its two legs run down to y =
                    // -0.1, inside the body, so that no gap shows.
                    float shackle = Union(Arc(p, new Vector2(0, 0.22f), 0.4f, 0.11f, 0, MathF.PI),
                        Union(Segment(p, new Vector2(-0.4f, 0.22f), new Vector2(-0.4f, -0.1f), 0.11f), Segment(p, new Vector2(0.4f, 0.22f), new Vector2(0.4f, -0.1f), 0.11f)));
                    float hole = Union(Circle(p, new Vector2(0, -0.2f), 0.13f), Box(p - new Vector2(0, -0.42f), new Vector2(0.055f, 0.17f)));
                    // The keyhole is cut after the join; cutting it from one part first could let
                    // the other fill it again.
                    return Subtract(Union(body, shackle), hole);
                }, c);
                break;
            case IconKind.Star:
            {
                // A five-pointed star reaches 0.9 above its centre but only about 0.73 below it.
                // Moving the centre down by 0.06 gives 0.84 and -0.79, which looks centred.
                var star = StarPoints(0.9f, 0.4f, new Vector2(0, -0.06f));
                art.Add(p => Polygon(p, star) - 0.03f, c);
                break;
            }
            // Angles turn counter-clockwise from an arrow pointing right.
            case IconKind.ArrowRight: art.Add(Chevron(0), c); break;
            case IconKind.ArrowUp: art.Add(Chevron(90), c); break;
            case IconKind.ArrowLeft: art.Add(Chevron(180), c); break;
            case IconKind.ArrowDown: art.Add(Chevron(270), c); break;
            case IconKind.Play:
            {
                var tri = new[] { new Vector2(-0.42f, 0.64f), new Vector2(0.66f, 0f), new Vector2(-0.42f, -0.64f) };
                // Growing by 0.08 rounds the corners and widens the triangle to x from -0.5 to
                // 0.74.
                art.Add(p => Polygon(p, tri) - 0.08f, c);
                break;
            }
            case IconKind.Pause:
                art.Add(p => Union(RoundBox(p, new Vector2(-0.3f, 0), new Vector2(0.17f, 0.7f), 0.08f), RoundBox(p, new Vector2(0.3f, 0), new Vector2(0.17f, 0.7f), 0.08f)), c);
                break;
            case IconKind.Home:
            {
                var roof = new[] { new Vector2(-0.95f, 0.02f), new Vector2(0, 0.88f), new Vector2(0.95f, 0.02f) };
                art.Add(p =>
                {
                    // The walls end at y = 0.04, just above the roof's lower edge at 0.02, so the
                    // two overlap.
                    float house = Union(Polygon(p, roof) - 0.03f, Box(p - new Vector2(0, -0.42f), new Vector2(0.62f, 0.46f)));
                    // The chimney starts at y = 0.33, slightly under the roof slope at its outer
                    // side (about 0.34 at x = 0.6), so it does not float.
                    house = Union(house, Box(p - new Vector2(0.5f, 0.55f), new Vector2(0.1f, 0.22f)));
                    // The door reaches down to y = -0.9, past the bottom of the walls at -0.88,
                    // which leaves it open at the foot.
                    return Subtract(house, RoundBox(p, new Vector2(0, -0.58f), new Vector2(0.17f, 0.32f), 0.06f));
                }, c);
                break;
            }
            case IconKind.Restart:
            {
                // The arrow runs clockwise. Its head sits at 60 degrees and points along the
                // clockwise tangent, while the arc covers 85 to 365 degrees, so the open part of
                // the circle lies ahead of the head. Changing tip moves head and arc together.
                var tip = 60 * Deg;
                var at = new Vector2(MathF.Cos(tip), MathF.Sin(tip)) * 0.6f;
                var tangent = new Vector2(MathF.Sin(tip), -MathF.Cos(tip));
                var radial = new Vector2(MathF.Cos(tip), MathF.Sin(tip));
                var head = new[] { at + tangent * 0.34f, at + radial * 0.3f - tangent * 0.06f, at - radial * 0.3f - tangent * 0.06f };
                art.Add(p => Union(Arc(p, Vector2.Zero, 0.6f, 0.13f, tip + 25 * Deg, 280 * Deg), Polygon(p, head)), c);
                break;
            }
            case IconKind.Next:
            {
                var tri = new[] { new Vector2(-0.72f, 0.62f), new Vector2(0.28f, 0f), new Vector2(-0.72f, -0.62f) };
                // The grown triangle ends at x = 0.34 and the bar starts at 0.39, which leaves a
                // narrow gap between them.
                art.Add(p => Union(Polygon(p, tri) - 0.06f, RoundBox(p, new Vector2(0.52f, 0), new Vector2(0.13f, 0.66f), 0.06f)), c);
                break;
            }
            case IconKind.SoundOn:
            case IconKind.SoundOff:
            {
                var speaker = new[] { new Vector2(-0.85f, 0.26f), new Vector2(-0.45f, 0.26f), new Vector2(0.02f, 0.68f), new Vector2(0.02f, -0.68f), new Vector2(-0.45f, -0.26f), new Vector2(-0.85f, -0.26f) };
                // Both kinds share the speaker outline; on adds two waves from -50 to 50 degrees,
                // off adds a cross.
                if (kind == IconKind.SoundOn)
                    art.Add(p => Union(Polygon(p, speaker) - 0.04f, Union(Arc(p, new Vector2(0.05f, 0), 0.36f, 0.075f, -50 * Deg, 100 * Deg), Arc(p, new Vector2(0.05f, 0), 0.66f, 0.075f, -50 * Deg, 100 * Deg))), c);
                else
                    art.Add(p => Union(Polygon(p, speaker) - 0.04f, Union(Segment(p, new Vector2(0.3f, 0.26f), new Vector2(0.82f, -0.26f), 0.09f), Segment(p, new Vector2(0.3f, -0.26f), new Vector2(0.82f, 0.26f), 0.09f))), c);
                break;
            }
            case IconKind.MusicOn:
            case IconKind.MusicOff:
            {
                var beam = new[] { new Vector2(-0.36f, 0.62f), new Vector2(0.66f, 0.8f), new Vector2(0.66f, 0.52f), new Vector2(-0.36f, 0.34f) };
                Func<Vector2, float> note = p =>
                {
                    // Scaling x by 0.82 turns the circles into ovals about 0.24 by 0.2 in half
                    // size. The centres are scaled too, so the heads keep their places under the
                    // stems.
                    float heads = Union(Circle(new Vector2(p.X * 0.82f, p.Y), new Vector2(-0.44f * 0.82f, -0.56f), 0.2f), Circle(new Vector2(p.X * 0.82f, p.Y), new Vector2(0.46f * 0.82f, -0.38f), 0.2f));
                    float stems = Union(Box(p - new Vector2(-0.28f, 0.02f), new Vector2(0.07f, 0.6f)), Box(p - new Vector2(0.6f, 0.2f), new Vector2(0.07f, 0.6f)));
                    return Union(Union(heads, stems), Polygon(p, beam));
                };
                // For the off icon, a stroke of half width 0.2 is cut from the note before a
                // thinner one of 0.09 is drawn in it, leaving a clear band of 0.11 on either side
                // of the slash.
                if (kind == IconKind.MusicOn) art.Add(note, c);
                else
                    art.Add(p => Union(Subtract(note(p), Segment(p, new Vector2(-0.85f, 0.85f), new Vector2(0.85f, -0.85f), 0.2f)), Segment(p, new Vector2(-0.85f, 0.85f), new Vector2(0.85f, -0.85f), 0.09f)), c);
                break;
            }
            case IconKind.Settings:
                art.Add(p =>
                {
                    float gear = Circle(p, Vector2.Zero, 0.6f);
                    for (int i = 0; i < 8; i++)
                    {
                        // The point is turned instead of the tooth, so one box at the right serves
                        // all eight directions, 45 degrees apart. Teeth start at x = 0.52, inside
                        // the disc of radius 0.6, and so join it without a seam.
                        var q = Rotate(p, -i * MathF.PI / 4);
                        gear = Union(gear, RoundBox(q, new Vector2(0.72f, 0), new Vector2(0.2f, 0.15f), 0.05f));
                    }
                    return Subtract(gear, Circle(p, Vector2.Zero, 0.25f));
                }, c);
                break;
            case IconKind.Camera:
                art.Add(p =>
                {
                    float body = Union(RoundBox(p, new Vector2(0, -0.12f), new Vector2(0.88f, 0.56f), 0.14f), RoundBox(p, new Vector2(0, 0.5f), new Vector2(0.32f, 0.14f), 0.05f));
                    // The hole of 0.38 must be cut before the lens of 0.23 is added, or the lens
                    // would vanish with it; what remains is a ring-shaped gap.
                    body = Subtract(body, Circle(p, new Vector2(0, -0.12f), 0.38f));
                    return Union(body, Circle(p, new Vector2(0, -0.12f), 0.23f));
                }, c);
                break;
            case IconKind.Repair:
                art.Add(p =>
                {
                    // The wrench is described upright, and turning the point by -45 degrees shows
                    // it leaning to the upper left.
                    var q = Rotate(p, -45 * Deg);
                    float w = Union(RoundBox(q, new Vector2(0, -0.32f), new Vector2(0.13f, 0.56f), 0.13f), Circle(q, new Vector2(0, 0.48f), 0.36f));
                    // The slot runs from y = 0.44 to 1.04, beyond the head's top at 0.84, so the
                    // jaw is open.
                    return Subtract(w, Box(q - new Vector2(0, 0.74f), new Vector2(0.13f, 0.3f)));
                }, c);
                break;
            case IconKind.Trophy:
            {
                var cup = new[] { new Vector2(-0.55f, 0.82f), new Vector2(0.55f, 0.82f), new Vector2(0.46f, 0.18f), new Vector2(0.18f, -0.12f), new Vector2(-0.18f, -0.12f), new Vector2(-0.46f, 0.18f) };
                art.Add(p =>
                {
                    float t = Polygon(p, cup) - 0.03f;
                    // Each handle is a half circle bulging outwards, with its ends close enough to
                    // the cup's sides for the stroke width to bridge the rest.
                    t = Union(t, Union(Arc(p, new Vector2(-0.55f, 0.45f), 0.26f, 0.07f, 90 * Deg, 180 * Deg), Arc(p, new Vector2(0.55f, 0.45f), 0.26f, 0.07f, -90 * Deg, 180 * Deg)));
                    t = Union(t, Box(p - new Vector2(0, -0.32f), new Vector2(0.09f, 0.22f)));
                    t = Union(t, RoundBox(p, new Vector2(0, -0.72f), new Vector2(0.46f, 0.13f), 0.05f));
                    return Union(t, RoundBox(p, new Vector2(0, -0.54f), new Vector2(0.28f, 0.07f), 0.03f));
                }, c);
                break;
            }
            case IconKind.Close:
                art.Add(p => Union(Segment(p, new Vector2(-0.55f, 0.55f), new Vector2(0.55f, -0.55f), 0.16f), Segment(p, new Vector2(-0.55f, -0.55f), new Vector2(0.55f, 0.55f), 0.16f)), c);
                break;
            case IconKind.Check:
                art.Add(p => Union(Segment(p, new Vector2(-0.6f, 0.02f), new Vector2(-0.18f, -0.45f), 0.15f), Segment(p, new Vector2(-0.18f, -0.45f), new Vector2(0.64f, 0.5f), 0.15f)), c);
                break;
            case IconKind.Cart:
            {
                var basket = new[] { new Vector2(-0.58f, 0.45f), new Vector2(0.86f, 0.45f), new Vector2(0.64f, -0.18f), new Vector2(-0.44f, -0.18f) };
                art.Add(p =>
                {
                    float t = Polygon(p, basket) - 0.02f;
                    // The handle, post and rail form one line, as each segment starts where the
                    // previous one ends.
                    t = Union(t, Segment(p, new Vector2(-0.9f, 0.7f), new Vector2(-0.66f, 0.7f), 0.08f));
                    t = Union(t, Segment(p, new Vector2(-0.66f, 0.7f), new Vector2(-0.42f, -0.38f), 0.08f));
                    t = Union(t, Segment(p, new Vector2(-0.42f, -0.38f), new Vector2(0.72f, -0.38f), 0.08f));
                    return Union(t, Union(Circle(p, new Vector2(-0.3f, -0.68f), 0.14f), Circle(p, new Vector2(0.56f, -0.68f), 0.14f)));
                }, c);
                break;
            }
            case IconKind.Video:
            {
                // The narrow end at x = 0.4 lies just inside the body, which ends at 0.42, so lens
                // and body are joined.
                var lens = new[] { new Vector2(0.4f, 0.05f), new Vector2(0.92f, 0.42f), new Vector2(0.92f, -0.42f), new Vector2(0.4f, -0.05f) };
                var play = new[] { new Vector2(-0.38f, 0.24f), new Vector2(0.06f, 0f), new Vector2(-0.38f, -0.24f) };
                art.Add(p => Subtract(Union(RoundBox(p, new Vector2(-0.2f, 0), new Vector2(0.62f, 0.5f), 0.14f), Polygon(p, lens) - 0.03f), Polygon(p, play)), c);
                break;
            }
        }
        return art;
    }

    /// <summary>
    /// Turning the sample point by the negative angle turns the drawn shape by the positive one: at
    /// 90 degrees the tip at (0.34, 0) appears at (0, 0.34).
    /// </summary>
    private static Func<Vector2, float> Chevron(float degrees)
    {
        float a = -degrees * Deg;
        var t = new Vector2(-0.2f, 0.62f); var m = new Vector2(0.34f, 0f); var b = new Vector2(-0.2f, -0.62f);
        return p =>
        {
            var q = Rotate(p, a);
            return Union(Segment(q, t, m, 0.17f), Segment(q, m, b, 0.17f));
        };
    }

    /// <summary>
    /// Ten corners, 36 degrees apart, start at the top and alternate between the outer and inner
    /// radius. For outer 0.9 and centre (0, -0.06) the first is (0, 0.84).
    /// </summary>
    private static Vector2[] StarPoints(float outer, float inner, Vector2 centre)
    {
        var v = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float ang = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = centre + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
        }
        return v;
    }

    /// <summary>
    /// Scales red, green and blue and keeps alpha, so a translucent icon stays equally translucent
    /// in its darker layers.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}
