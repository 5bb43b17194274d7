/*
 * Paints surface textures as RGBA bytes and registers them by name, with a delegate that does the
 * painting and a tile size. Checker and Noise return size × size × 4 bytes, row by row with alpha
 * 255, which pass through Tiled. Noise settles only the pattern; the shade delegate turns its two
 * numbers into a colour through Grey or Tint.
 */
using static Smashyard.Engine.Rendering.TexturePixels;

namespace Smashyard.Game.Content;

/// <summary>
/// The game's surface textures, painted in code: a checker, asphalt and dirt (the crowd's frames are <see cref="CrowdTextures"/>). They are mostly neutral
/// so the vertex and material colours set the hue. A new surface is one more line in <see cref="Register"/>.
/// </summary>
public static class SurfaceTextures
{
    public static void Register(TextureLibrary library)
    {
        library.Register("checker", () => Tiled(Checker(256), 256), tileMetres: 8f);
        // The fine value adds specks: at n = 0 the base grey is 0.55, a pixel with fine above 0.93
        // rises to 0.8 and one below 0.05 drops to 0.4.
        library.Register("asphalt", () => Tiled(Noise(256, 11, (n, fine) => Grey(0.55f + 0.25f * n + 0.25f * (fine > 0.93f ? 1 : 0) - 0.15f * (fine < 0.05f ? 1 : 0))), 256), tileMetres: 6f);
        library.Register("dirt", () => Tiled(Noise(256, 23, (n, fine) => Tint(0.62f + 0.35f * n + 0.1f * (fine - 0.5f), 1.0f, 0.9f, 0.75f)), 256), tileMetres: 8f);
        CrowdTextures.Register(library);
    }

    private static (byte, byte, byte) Grey(float v) { byte b = ToByte(v); return (b, b, b); }
    private static (byte, byte, byte) Tint(float v, float r, float g, float b) => (ToByte(v * r), ToByte(v * g), ToByte(v * b));

    private static byte[] Checker(int size)
    {
        var px = new byte[size * size * 4];
        // Eight cells a side, 32 pixels at size 256. The even count keeps the pattern unbroken
        // across a repeat; a size below 8 would give a cell of 0 and a division by zero.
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
        var rnd = new GameRandom(seed);
        var px = new byte[size * size * 4];
        // The weights add up to 1, so n keeps the range of the lattice values. Lattices are filled
        // before any grain is drawn, so changing a cell count changes the grain too.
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
                    tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
                    // The modulo blends the last cell back into the first: at x = 255 with 8
                    // cells, x0 is 7 and x1 is 0, so opposite edges join.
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
}
