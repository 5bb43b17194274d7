/*
 * Paints four repeating surface images in code and registers them by name in a texture library.
 * Register hands over one painting function per surface; when run, it fills a 256 by 256 array of
 * four bytes per pixel and passes that through Tiled. The painters share no state: each allocates
 * its own array, and the noise and crowd painters seed their own generator, so one surface can be
 * changed without altering another.
 */
using static Smashyard.Engine.Rendering.TexturePixels;

namespace Smashyard.Game.Content;

/// <summary>
/// The game's surface textures, painted in code: a checker, asphalt, dirt and a crowd. They are mostly neutral
/// so the vertex and material colours set the hue. A new surface is one more line in <see cref="Register"/>.
/// </summary>
public static class SurfaceTextures
{
    public static void Register(TextureLibrary library)
    {
        // The size given to the painter and the size given to Tiled describe the same array, so
        // change both together.
        library.Register("checker", () => Tiled(Checker(256), 256), tileMetres: 8f);
        // With n at zero the grey is 0.55. Grain above 0.93 lifts it to a pale speck of 0.8, and
        // grain below 0.05 drops it to a dark pit of 0.4.
        library.Register("asphalt", () => Tiled(Noise(256, 11, (n, fine) => Grey(0.55f + 0.25f * n + 0.25f * (fine > 0.93f ? 1 : 0) - 0.15f * (fine < 0.05f ? 1 : 0))), 256), tileMetres: 6f);
        library.Register("dirt", () => Tiled(Noise(256, 23, (n, fine) => Tint(0.62f + 0.35f * n + 0.1f * (fine - 0.5f), 1.0f, 0.9f, 0.75f)), 256), tileMetres: 8f);
        library.Register("crowd", () => Tiled(Crowd(256), 256), tileMetres: 12f);
    }

    private static (byte, byte, byte) Grey(float v) { byte b = ToByte(v); return (b, b, b); }
    private static (byte, byte, byte) Tint(float v, float r, float g, float b) => (ToByte(v * r), ToByte(v * g), ToByte(v * b));

    private static byte[] Checker(int size)
    {
        var px = new byte[size * size * 4];
        // Eight squares a side, 32 pixels each at size 256. The even count keeps the colours
        // alternating where the image repeats. A size below 8 would make this zero and the
        // divisions below would throw.
        int cell = size / 8;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool dark = ((x / cell) + (y / cell)) % 2 == 1;
                byte v = dark ? (byte)150 : (byte)235;
                int i = (y * size + x) * 4;
                px[i] = v; px[i + 1] = v; px[i + 2] = v; px[i + 3] = 255;
            }
        return px;
    }

    /// <summary>Tileable value noise (octaves on a wrapping lattice) plus a per-pixel grain.</summary>
    private static byte[] Noise(int size, int seed, Func<float, float, (byte r, byte g, byte b)> shade)
    {
        // One generator supplies the lattices first and then one grain value per pixel in row
        // order, so a new cell count or loop order changes the whole image even with the same
        // seed.
        var rnd = new GameRandom(seed);
        var px = new byte[size * size * 4];
        // At size 256 the cells are 32, 16 and 4 pixels wide, from broad patches to fine detail.
        // The weights add up to 1, so n keeps the range of the lattice values.
        var lattices = new (int cells, float[] values, float weight)[] { (8, Array.Empty<float>(), 0.5f), (16, Array.Empty<float>(), 0.3f), (64, Array.Empty<float>(), 0.2f) };
        for (int o = 0; o < lattices.Length; o++)
        {
            var vals = new float[lattices[o].cells * lattices[o].cells];
            for (int i = 0; i < vals.Length; i++) vals[i] = rnd.NextFloat();
            lattices[o].values = vals;
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = 0;
                foreach (var (cells, vals, weight) in lattices)
                {
                    float fx = x * cells / (float)size, fy = y * cells / (float)size;
                    int x0 = (int)fx, y0 = (int)fy;
                    float tx = fx - x0, ty = fy - y0;
                    // Easing the fractions flattens the slope at both ends of a cell, so the
                    // lattice lines don't show as creases.
                    tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
                    // Wrapping the far neighbours makes opposite edges join. With 8 cells, x = 250
                    // gives fx = 7.8125, so x0 is 7 and x1 is 0.
                    int x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells;
                    float a = vals[y0 * cells + x0], b = vals[y0 * cells + x1], c = vals[y1 * cells + x0], d = vals[y1 * cells + x1];
                    n += weight * (a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty);
                }
                var (r, g, bl) = shade(n - 0.5f, rnd.NextFloat());
                int i = (y * size + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = bl; px[i + 3] = 255;
            }
        return px;
    }

    /// <summary>Rows of small spectators: shirts and heads in many colours over dark seats.</summary>
    private static byte[] Crowd(int size)
    {
        var rnd = new GameRandom(5);
        var px = new byte[size * size * 4];
        // Alpha is set here for the whole image, so the figures below write colour bytes only.
        for (int i = 0; i < px.Length; i += 4) { px[i] = 40; px[i + 1] = 40; px[i + 2] = 48; px[i + 3] = 255; }
        const int cellW = 8, cellH = 16;
        for (int cy = 0; cy < size / cellH; cy++)
            for (int cx = 0; cx < size / cellW; cx++)
            {
                if (rnd.NextFloat() < 0.08f) continue; // an empty seat here and there
                float hue = rnd.NextFloat();
                var (sr, sg, sb) = Hue(hue, 0.55f + 0.35f * rnd.NextFloat());
                float skin = 0.55f + 0.4f * rnd.NextFloat();
                int jitter = rnd.Range(-1, 2);
                for (int y = 0; y < cellH; y++)
                    for (int x = 0; x < cellW; x++)
                    {
                        // A figure covers rows 2 to 13 of its 16, so a shift of one row up or down
                        // keeps it inside its own cell.
                        int gx = cx * cellW + x, gy = cy * cellH + y + jitter;
                        if (gy < 0 || gy >= size) continue;
                        float dx = x - 3.5f;
                        bool head = y >= 2 && y <= 5 && dx * dx + (y - 3.5f) * (y - 3.5f) <= 4.5f;
                        // The body is six pixels wide, narrowed to four on row 6 to round the
                        // shoulders.
                        bool body = y >= 6 && y <= 13 && MathF.Abs(dx) <= 3f - (y == 6 ? 1 : 0);
                        if (!head && !body) continue;
                        int i = (gy * size + gx) * 4;
                        if (head) { px[i] = ToByte(skin); px[i + 1] = ToByte(skin * 0.78f); px[i + 2] = ToByte(skin * 0.62f); }
                        else { px[i] = sr; px[i + 1] = sg; px[i + 2] = sb; }
                    }
            }
        return px;
    }

    /// <summary>
    /// Turns h from 0 to 1 round the colour wheel: 0 is red, a third is green and two thirds is
    /// blue.
    /// </summary>
    private static (byte, byte, byte) Hue(float h, float v)
    {
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1), g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1), b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        // The 0.35 floor softens the colour: pure red at v = 0.8 becomes 0.8, 0.28, 0.28.
        return (ToByte(v * (0.35f + 0.65f * r)), ToByte(v * (0.35f + 0.65f * g)), ToByte(v * (0.35f + 0.65f * b)));
    }
}
