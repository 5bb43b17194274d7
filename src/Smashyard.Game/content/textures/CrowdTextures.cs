using static Smashyard.Engine.Rendering.TexturePixels;

namespace Smashyard.Game.Content;

/// <summary>
/// The crowd on the stands' billboards, painted in code as frames of one animation: the same people sitting with
/// their arms down, jumping with both arms up, and half of them waving. The texture holds <see cref="Bands"/> rows
/// of <see cref="PeoplePerBand"/> spectators; a billboard shows one band, one metre high and
/// <see cref="BandMetres"/> wide per repeat.
/// </summary>
public static class CrowdTextures
{
    /// <summary>The frames by name, in the order the crowd's animation shows them.</summary>
    public static readonly string[] Frames = { "crowd", "crowd cheer", "crowd wave" };

    public const int Bands = 4, PeoplePerBand = 8;
    /// <summary>Metres of stand one band covers before it repeats (half a metre a spectator).</summary>
    public const float BandMetres = 4f;
    public const int Size = 256;

    private const int CellW = Size / PeoplePerBand, CellH = Size / Bands;

    private enum Pose { Down, Up, LeftUp, RightUp }

    private readonly record struct Spectator(bool Empty, (byte, byte, byte) Shirt, (byte, byte, byte) Skin, (byte, byte, byte) Hair,
        (byte, byte, byte) Legs, int HeadTop, int HalfWidth, Pose Wave);

    public static void Register(TextureLibrary library)
    {
        var people = Seat();
        // a surface without texture coordinates maps a repeat to a square of BandMetres: people at life size
        library.Register(Frames[0], () => Tiled(Paint(people, _ => Pose.Down, hop: 0), Size), BandMetres);
        library.Register(Frames[1], () => Tiled(Paint(people, _ => Pose.Up, hop: 2), Size), BandMetres);
        library.Register(Frames[2], () => Tiled(Paint(people, p => p.Wave, hop: 1), Size), BandMetres);
    }

    /// <summary>Who sits where: drawn once, so every frame shows the same people.</summary>
    private static Spectator[] Seat()
    {
        var rnd = new GameRandom(5);
        var people = new Spectator[Bands * PeoplePerBand];
        (byte, byte, byte)[] legs = { (52, 60, 86), (40, 40, 44), (86, 72, 56), (70, 78, 100) };
        for (int i = 0; i < people.Length; i++)
        {
            bool empty = rnd.NextFloat() < 0.08f;
            var shirt = Hue(rnd.NextFloat(), 0.5f + 0.45f * rnd.NextFloat());
            float tone = 0.35f + 0.6f * rnd.NextFloat();
            var skin = (ToByte(tone * 0.95f), ToByte(tone * 0.74f), ToByte(tone * 0.58f));
            float h = rnd.NextFloat();
            var hair = h < 0.45f ? ((byte)40, (byte)30, (byte)24) : h < 0.65f ? ((byte)120, (byte)80, (byte)40) : h < 0.8f ? ((byte)215, (byte)185, (byte)110) : Hue(rnd.NextFloat(), 0.8f);
            var wave = (Pose)rnd.Range(0, 4);
            people[i] = new Spectator(empty, shirt, skin, hair, legs[rnd.Range(0, legs.Length)], 9 + rnd.Range(0, 7), 8 + rnd.Range(0, 3), wave);
        }
        return people;
    }

    private static byte[] Paint(Spectator[] people, Func<Spectator, Pose> pose, int hop)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            // between the heads shows the row behind, in shade and half a seat along; the seat backs at the bottom
            int inBand = y % CellH;
            for (int x = 0; x < Size; x++)
            {
                int cell = (y / CellH) * PeoplePerBand + ((x + CellW / 2) / CellW) % PeoplePerBand;
                var behind = people[(cell + 3) % people.Length];
                var c = inBand >= CellH - 12 ? ((byte)38, (byte)44, (byte)62)
                    : inBand < 10 ? Shade(behind.Hair, 0.5f) : inBand < 18 ? Shade(behind.Skin, 0.5f) : Shade(behind.Shirt, 0.55f);
                Put(px, x, y, c);
            }
        }
        for (int i = 0; i < people.Length; i++)
        {
            var p = people[i];
            if (p.Empty) continue;
            var look = pose(p);
            Person(px, (i % PeoplePerBand) * CellW, (i / PeoplePerBand) * CellH, p, look, look == Pose.Down ? 0 : hop);
        }
        return px;
    }

    /// <summary>One spectator in the cell whose top left is (<paramref name="x0"/>, <paramref name="y0"/>), image rows running down.</summary>
    private static void Person(byte[] px, int x0, int y0, Spectator p, Pose pose, int hop)
    {
        int cx = x0 + CellW / 2, head = y0 + p.HeadTop - hop, w = p.HalfWidth;
        int shoulders = head + 13, hips = y0 + CellH - 12;
        var sleeve = Shade(p.Shirt, 0.78f);
        // body: shoulders a little narrower at the top, legs below the hips
        for (int y = shoulders; y < y0 + CellH; y++)
        {
            int half = y == shoulders ? w - 2 : y == shoulders + 1 ? w - 1 : w;
            for (int x = cx - half; x < cx + half; x++) Put(px, x, y, y < hips ? p.Shirt : p.Legs);
        }
        // neck and head, hair on its top
        for (int y = head + 11; y < shoulders; y++)
            for (int x = cx - 2; x < cx + 2; x++) Put(px, x, y, Shade(p.Skin, 0.85f));
        for (int y = head; y < head + 12; y++)
            for (int x = cx - 6; x < cx + 6; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - (head + 6);
                if (dx * dx + dy * dy > 30f) continue;
                Put(px, x, y, dy < -1.5f || (dy < 1f && MathF.Abs(dx) > 4f) ? p.Hair : p.Skin);
            }
        Arm(px, cx - w, -1, shoulders, head, pose is Pose.Up or Pose.LeftUp, p, sleeve);
        Arm(px, cx + w - 1, 1, shoulders, head, pose is Pose.Up or Pose.RightUp, p, sleeve);
    }

    /// <summary>An arm at the outer column <paramref name="edge"/>: raised above the head, or down the side to a hand at the hip.</summary>
    private static void Arm(byte[] px, int edge, int outward, int shoulders, int head, bool up, Spectator p, (byte, byte, byte) sleeve)
    {
        if (up)
        {
            // the arm leaves the shoulder and climbs past the head, the forearm bare, the hand on top
            int x = edge + outward;
            for (int y = head - 6; y < shoulders + 4; y++)
                for (int k = -1; k <= 1; k++)
                    Put(px, x + k, y, y < head - 3 ? p.Skin : y < head + 8 ? Shade(p.Skin, 0.9f) : sleeve);
            return;
        }
        for (int y = shoulders + 1; y < shoulders + 22; y++)
            for (int k = 0; k < 3; k++)
                Put(px, edge - outward * k, y, y < shoulders + 19 ? sleeve : p.Skin);
    }

    private static void Put(byte[] px, int x, int y, (byte r, byte g, byte b) c)
    {
        if (x < 0 || x >= Size || y < 0 || y >= Size) return;
        int i = (y * Size + x) * 4;
        px[i] = c.r; px[i + 1] = c.g; px[i + 2] = c.b; px[i + 3] = 255;
    }

    private static (byte, byte, byte) Shade((byte r, byte g, byte b) c, float k) => ((byte)(c.r * k), (byte)(c.g * k), (byte)(c.b * k));

    private static (byte, byte, byte) Hue(float h, float v)
    {
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1), g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1), b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        return (ToByte(v * (0.3f + 0.7f * r)), ToByte(v * (0.3f + 0.7f * g)), ToByte(v * (0.3f + 0.7f * b)));
    }
}
