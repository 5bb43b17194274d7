using System.Numerics;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>Parts every truck body is made of: decals, glass, lights, numbers, arches, bars and the wheel.</summary>
internal static class TruckKit
{
    /// <summary>Vertex spacing of body panels: a dent of half a metre moves a few dozen vertices.</summary>
    public const float Spacing = 0.14f;
    /// <summary>Decals stand this far off their panel, above the jitter of a dent.</summary>
    public const float DecalLift = 0.008f;

    public static readonly Color Glass = new(0.1f, 0.13f, 0.17f);
    public static readonly Color GlassTop = new(0.3f, 0.36f, 0.43f);
    public static readonly Color Chrome = new(0.72f, 0.74f, 0.76f);
    public static readonly Color BlackSteel = new(0.09f, 0.09f, 0.1f);
    public static readonly Color Rubber = new(0.06f, 0.06f, 0.065f);
    public static readonly Color HeadLamp = new(1f, 0.97f, 0.82f);
    public static readonly Color TailLamp = new(0.85f, 0.05f, 0.04f);
    public static readonly Color Amber = new(1f, 0.55f, 0.05f);
    public static readonly Color White = new(0.93f, 0.93f, 0.9f);

    public static Func<Vector3, Vector3, Color> Flat(Color c) => (_, _) => c;

    /// <summary>A flat decal centred on <paramref name="centre"/>, lying on a panel that faces <paramref name="normal"/>.</summary>
    public static void Decal(MeshBuilder b, Vector3 centre, Vector3 right, Vector3 up, float width, float height,
        Vector3 normal, Func<Vector3, Vector3, Color> paint, int layer = 1)
    {
        right = Vector3.Normalize(right); up = Vector3.Normalize(up);
        var o = centre - right * (width * 0.5f) - up * (height * 0.5f) + Vector3.Normalize(normal) * (DecalLift * layer);
        b.Panel(o, right * width, up * height, normal, Spacing, paint);
    }

    /// <summary>Tinted glass, lighter towards the top edge like a sky reflection.</summary>
    public static void Window(MeshBuilder b, Vector3 centre, Vector3 right, Vector3 up, float width, float height, Vector3 normal, int layer = 1)
    {
        var u = Vector3.Normalize(up);
        float top = Vector3.Dot(centre, u) + height * 0.5f;
        Decal(b, centre, right, up, width, height, normal, (p, _) =>
        {
            float k = MathF.Max(0, 1f - (top - Vector3.Dot(p, u)) / (height * 0.8f));
            return Color.Lerp(Glass, GlassTop, k * k);
        }, layer);
    }

    /// <summary>
    /// Windscreen, side windows and rear window of a cab outline: its first segment is the windscreen,
    /// its third point ends the roof and its last segment is the back.
    /// </summary>
    public static void Glasshouse(MeshBuilder b, Vector2[] cab, float halfWidth, int sideWindows, float pillar = 0.12f)
    {
        var ws0 = cab[0]; var ws1 = cab[1];
        var up = Vector3.Normalize(new Vector3(0, ws1.Y - ws0.Y, ws1.X - ws0.X));
        var n = Vector3.Normalize(new Vector3(0, up.Z, -up.Y));
        float len = Vector2.Distance(ws0, ws1);
        var mid = new Vector3(0, (ws0.Y + ws1.Y) * 0.5f, (ws0.X + ws1.X) * 0.5f) + up * 0.02f;
        Window(b, mid, Vector3.UnitX, up, halfWidth * 2f - 0.18f, len - 0.16f, n);
        var back0 = cab[^2]; var back1 = cab[^1];
        var bup = Vector3.Normalize(new Vector3(0, back0.Y - back1.Y, back0.X - back1.X));
        var bn = Vector3.Normalize(new Vector3(0, -bup.Z, bup.Y));
        if (bn.Z < 0) bn = -bn;
        float blen = Vector2.Distance(back0, back1);
        var bmid = new Vector3(0, back1.Y + (back0.Y - back1.Y) * 0.62f, back1.X + (back0.X - back1.X) * 0.62f);
        Window(b, bmid, -Vector3.UnitX, bup, halfWidth * 2f - 0.3f, blen * 0.5f, bn);
        float y0 = cab[0].Y + 0.08f, y1 = cab[2].Y - 0.1f;
        float z0 = ws1.X + 0.06f, z1 = back0.X - 0.1f;
        float each = (z1 - z0 - pillar * (sideWindows - 1)) / sideWindows;
        foreach (float s in new[] { -1f, 1f })
            for (int i = 0; i < sideWindows; i++)
            {
                float zc = z0 + each * 0.5f + i * (each + pillar);
                Window(b, new Vector3(s * halfWidth, (y0 + y1) * 0.5f, zc), new Vector3(0, 0, -s), Vector3.UnitY, each, y1 - y0, new Vector3(s, 0, 0));
            }
    }

    /// <summary>A horizontal stripe along one side, from <paramref name="z0"/> to <paramref name="z1"/>.</summary>
    public static void Stripe(MeshBuilder b, float sideX, float y, float height, float z0, float z1, Color color)
    {
        float s = MathF.Sign(sideX);
        Decal(b, new Vector3(sideX, y, (z0 + z1) * 0.5f), new Vector3(0, 0, -s), Vector3.UnitY, z1 - z0, height, new Vector3(s, 0, 0), Flat(color));
    }

    /// <summary>A stripe lying along a top segment of a profile (hood, roof, trunk), centred at <paramref name="x"/>.</summary>
    public static void TopStripe(MeshBuilder b, Vector2 from, Vector2 to, float x, float width, Color color)
    {
        var a = new Vector3(x, from.Y, from.X); var c = new Vector3(x, to.Y, to.X);
        var along = c - a;
        var n = Vector3.Normalize(new Vector3(0, along.Z, -along.Y));
        Decal(b, (a + c) * 0.5f, Vector3.UnitX, along, width, along.Length(), n, Flat(color));
    }

    /// <summary>A spare tyre (tread ring and dark centre) on its axle from <paramref name="a"/> to <paramref name="c"/>.</summary>
    public static void SpareTyre(MeshBuilder b, Vector3 a, Vector3 c, float radius, Color rim)
    {
        b.Revolve(a, c, new[] { new Vector2(0, radius * 0.6f), new Vector2(0, radius * 0.95f), new Vector2(0.15f, radius), new Vector2(0.85f, radius),
            new Vector2(1f, radius * 0.95f), new Vector2(1f, radius * 0.6f) }, 24, Flat(Rubber));
        b.Revolve(a, c, new[] { new Vector2(0.3f, 0), new Vector2(0.3f, radius * 0.62f) }, 24, Flat(rim));
        b.Revolve(a, c, new[] { new Vector2(0.7f, radius * 0.62f), new Vector2(0.7f, 0) }, 24, Flat(rim));
    }

    /// <summary>A small lamp block standing out of a panel.</summary>
    public static void Lamp(MeshBuilder b, Vector3 centre, Vector3 size, Color color) =>
        b.Box(centre, size, 0.5f, (_, n) => n.Y < -0.5f ? BlackSteel : color, bottom: false);

    /// <summary>
    /// The dark wheel well and the flare lip above a wheel on one side; <paramref name="sideX"/> is the
    /// side panel's X, its sign the side. Only the part above <paramref name="sillY"/> is drawn.
    /// </summary>
    public static void Arch(MeshBuilder b, Vector3 wheel, float radius, float sideX, float sillY, Color flare)
    {
        float s = MathF.Sign(sideX);
        float rIn = radius + 0.06f, rOut = radius + 0.16f;
        float a0 = MathF.Asin(Math.Clamp((sillY - wheel.Y) / rIn, -1f, 1f));
        a0 = MathF.Max(a0, 0f);
        float a1 = MathF.PI - a0;
        var n = new Vector3(s, 0, 0);
        float x = sideX + s * DecalLift * 2f;
        var us = MeshBuilder.Uniform(16);
        Vector3 Ring(float u, float r, float xx)
        {
            float a = a0 + (a1 - a0) * u;
            return new Vector3(xx, wheel.Y + MathF.Sin(a) * r, wheel.Z + MathF.Cos(a) * r);
        }
        // well: from a small radius to the lip, drawn as a half disc on the side panel
        b.Surface(us, MeshBuilder.Uniform(3), (u, v) => Ring(u, 0.05f + (rIn - 0.05f) * v, x), Flat(Rubber), (_, _) => n);
        float xOut = sideX + s * 0.09f;
        b.Surface(us, MeshBuilder.Uniform(1), (u, v) => Ring(u, rIn, x + (xOut - x) * v), Flat(flare * 0.6f),
            (u, _) => -Vector3.Normalize(Ring(u, 1f, 0) - new Vector3(0, wheel.Y, wheel.Z)));
        b.Surface(us, MeshBuilder.Uniform(1), (u, v) => Ring(u, rIn + (rOut - rIn) * v, xOut), Flat(flare), (_, _) => n);
        b.Surface(us, MeshBuilder.Uniform(1), (u, v) => Ring(u, rOut, sideX + (xOut - sideX) * v), Flat(flare),
            (u, _) => Vector3.Normalize(Ring(u, 1f, 0) - new Vector3(0, wheel.Y, wheel.Z)));
    }

    /// <summary>A white roundel with a racing number in seven-segment figures.</summary>
    public static void Roundel(MeshBuilder b, Vector3 centre, Vector3 right, Vector3 up, Vector3 normal, float radius, int number, Color ink)
    {
        right = Vector3.Normalize(right); up = Vector3.Normalize(up);
        var n = Vector3.Normalize(normal);
        // above stripes (layer 1); the figures go one layer higher still
        var c = centre + n * (DecalLift * 2f);
        b.Surface(MeshBuilder.Uniform(20), MeshBuilder.Uniform(3),
            (u, v) => c + (right * MathF.Cos(u * MathF.Tau) + up * MathF.Sin(u * MathF.Tau)) * (0.02f + (radius - 0.02f) * v),
            (_, _) => White, (_, _) => n);
        string text = Math.Clamp(number, 0, 99).ToString(System.Globalization.CultureInfo.InvariantCulture);
        float h = radius * 1.1f, w = h * 0.55f, gap = w * 0.35f;
        float total = text.Length * w + (text.Length - 1) * gap;
        for (int i = 0; i < text.Length; i++)
        {
            float cx = -total * 0.5f + w * 0.5f + i * (w + gap);
            Digit(b, text[i] - '0', c + right * cx + n * DecalLift, right, up, n, w, h, ink);
        }
    }

    // segments a b c d e f g of a seven-segment figure, as bits
    private static readonly int[] SevenSegments = { 0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F };

    private static void Digit(MeshBuilder b, int digit, Vector3 c, Vector3 right, Vector3 up, Vector3 n, float w, float h, Color ink)
    {
        int bits = SevenSegments[digit];
        float t = w * 0.3f, hw = w * 0.5f, hh = h * 0.5f;
        void Bar(Vector3 at, Vector3 axis, float len) =>
            b.Panel(at - axis * (len * 0.5f) - Vector3.Cross(n, axis) * (t * 0.5f), axis * len, Vector3.Cross(n, axis) * t, n, 1f, Flat(ink));
        if ((bits & 0x01) != 0) Bar(c + up * (hh - t * 0.5f), right, w);
        if ((bits & 0x02) != 0) Bar(c + right * (hw - t * 0.5f) + up * (hh * 0.5f), up, hh + t * 0.5f);
        if ((bits & 0x04) != 0) Bar(c + right * (hw - t * 0.5f) - up * (hh * 0.5f), up, hh + t * 0.5f);
        if ((bits & 0x08) != 0) Bar(c - up * (hh - t * 0.5f), right, w);
        if ((bits & 0x10) != 0) Bar(c - right * (hw - t * 0.5f) - up * (hh * 0.5f), up, hh + t * 0.5f);
        if ((bits & 0x20) != 0) Bar(c - right * (hw - t * 0.5f) + up * (hh * 0.5f), up, hh + t * 0.5f);
        if ((bits & 0x40) != 0) Bar(c, right, w);
    }

    /// <summary>Yellow and black diagonal hazard bands, for bumpers, rams and deck edges.</summary>
    public static Color Hazard(Vector3 p, float period = 0.5f)
    {
        float k = (p.X + p.Y + p.Z) / period;
        return k - MathF.Floor(k) < 0.5f ? new Color(0.95f, 0.75f, 0.05f) : new Color(0.08f, 0.08f, 0.08f);
    }

    /// <summary>
    /// One wheel on its axle (X): a treaded tyre, a dished rim with spokes painted in, and a hub.
    /// </summary>
    public static Mesh Wheel(string name, float radius, float width, Color rim, int spokes, float treadDepth)
    {
        var wheel = Wheel(name, radius, width, rim, spokes, treadDepth, WheelSegments, WheelTreadSteps);
        // past the chase camera's distance a wheel is a few dozen pixels tall: half and a quarter of the steps
        wheel.lodMeshes = new[]
        {
            Wheel(name + " (far)", radius, width, rim, spokes, treadDepth, WheelSegments / 2, WheelTreadSteps / 2),
            Wheel(name + " (distant)", radius, width, rim, spokes, treadDepth, WheelSegments / 4, 1),
        };
        wheel.lodDistances = new[] { WheelFarMetres, WheelDistantMetres };
        return wheel;
    }

    /// <summary>Three steps per tread block: enough for the chevrons, a quarter fewer triangles than 96.</summary>
    private const int WheelSegments = 72, WheelTreadSteps = 6;
    private const float WheelFarMetres = 16f, WheelDistantMetres = 35f;

    private static Mesh Wheel(string name, float radius, float width, Color rim, int spokes, float treadDepth, int seg, int treadSteps)
    {
        var b = new MeshBuilder(2048);
        float hw = width * 0.5f;
        float rr = radius * 0.62f;            // rim radius, where the sidewall meets the rim
        float bulge = radius * 0.05f;
        var a = new Vector3(-hw, 0, 0);
        var z = new Vector3(hw, 0, 0);
        // chevron blocks across the tread; the radius function leaves the sidewalls untouched
        float Tread(float ang, float t, float r)
        {
            if (r < radius - 1e-4f) return r;
            float across = MathF.Abs(t - 0.5f) * 2f;
            float phase = ang / MathF.Tau * 24f + across * 0.8f;
            float f = phase - MathF.Floor(phase);
            float block = MathF.Max(0, MathF.Min(1, (MathF.Abs(f - 0.5f) - 0.12f) * 8f));
            // the shoulder rounds down to the sidewall radius so the bands meet without a gap
            float shoulder = across > 0.8f ? (across - 0.8f) / 0.2f : 0f;
            return r - bulge * shoulder * shoulder - treadDepth * (1f - block) * (1f - shoulder);
        }
        Color TyrePaint(Vector3 p, Vector3 n) => Rubber * (0.9f + 0.25f * MathF.Abs(n.X));
        b.Revolve(a, z, new[]
        {
            new Vector2(0.04f, rr), new Vector2(0f, rr + (radius - rr) * 0.5f), new Vector2(0.06f, radius - bulge),
        }, seg, TyrePaint, bandSteps: 2);
        b.Revolve(a, z, new[] { new Vector2(0.06f, radius - bulge), new Vector2(0.94f, radius - bulge) }, seg, TyrePaint,
            (ang, t, r) => Tread(ang, (t - 0.06f) / 0.88f, r + bulge), bandSteps: treadSteps);
        b.Revolve(a, z, new[]
        {
            new Vector2(0.94f, radius - bulge), new Vector2(1f, rr + (radius - rr) * 0.5f), new Vector2(0.96f, rr),
        }, seg, TyrePaint, bandSteps: 2);
        // dished rims on both faces: the spokes are the lighter sectors
        Color RimPaint(Vector3 p, Vector3 n)
        {
            float ang = MathF.Atan2(p.Z, p.Y);
            float r = MathF.Sqrt(p.Y * p.Y + p.Z * p.Z) / rr;
            float s = MathF.Cos(ang * spokes);
            if (r > 0.86f) return rim * 0.8f;
            if (r < 0.32f) return rim;
            return s > 0.2f ? rim : rim * 0.22f;
        }
        foreach (var (t0, t1) in new[] { (0.04f, 0.22f), (0.96f, 0.78f) })
        {
            var prof = new[] { new Vector2(t1, 0f), new Vector2(t1, rr * 0.3f), new Vector2(t0 + (t1 - t0) * 0.4f, rr * 0.85f), new Vector2(t0, rr) };
            // the far face runs the other way so that it, too, looks away from the tyre's middle
            if (t0 > 0.5f) Array.Reverse(prof);
            b.Revolve(a, z, prof, seg, RimPaint, bandSteps: 2);
        }
        b.Tube(new Vector3(-hw * 0.44f - 0.06f, 0, 0), new Vector3(hw * 0.44f + 0.06f, 0, 0), rr * 0.22f, 12, (p, n) => Chrome, 1f);
        return b.ToMesh(name);
    }
}
