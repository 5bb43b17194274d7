namespace Smashyard.Engine.Raylib;

/// <summary>
/// Puts canvas quads that share a texture, clipping and shader into one draw: a quad is drawn earlier, with the
/// last run of its kind, when nothing drawn between that run and it overlaps it, so every pixel is still blended
/// in the same order. A software rasteriser pays for each draw call on the calling thread, and a HUD of small
/// panels, icons and texts switches texture every few quads.
/// </summary>
internal sealed class CanvasBatches
{
    /// <summary>Quads a quad is compared with on its way back at the most, so a long list stays linear.</summary>
    private const int MaxLookBack = 256;
    private int[] next = new int[256], runFirst = new int[64], runLast = new int[64];
    private int runs, start;

    /// <summary>Quads [from, to) in the order to draw them, into <paramref name="order"/> (grown as needed); returns the number of runs.</summary>
    public int Order(CanvasQuad[] items, int from, int to, ref int[] order)
    {
        int n = to - from;
        if (next.Length < n) next = new int[Math.Max(n, next.Length * 2)];
        if (order.Length < n) order = new int[Math.Max(n, order.Length * 2)];
        runs = 0;
        start = from;
        for (int i = from; i < to; i++)
        {
            int join = Joins(items, i);
            int k = i - from;
            next[k] = -1;
            if (join >= 0) { next[runLast[join]] = k; runLast[join] = k; continue; }
            if (runs == runFirst.Length) { Array.Resize(ref runFirst, runs * 2); Array.Resize(ref runLast, runs * 2); }
            runFirst[runs] = runLast[runs] = k;
            runs++;
        }
        int at = 0;
        for (int r = 0; r < runs; r++)
            for (int k = runFirst[r]; k >= 0; k = next[k]) order[at++] = k + from;
        return runs;
    }

    /// <summary>The run quad <paramref name="i"/> can join, or -1 for a run of its own.</summary>
    private int Joins(CanvasQuad[] items, int i)
    {
        ref readonly var q = ref items[i];
        // the focus ring is drawn apart from the batch: nothing moves across it
        if (q.Kind == CanvasQuad.Ring) return -1;
        Box(q, out float x0, out float y0, out float x1, out float y1);
        int budget = MaxLookBack;
        for (int r = runs - 1; r >= 0; r--)
        {
            ref readonly var head = ref items[start + runFirst[r]];
            if (head.Kind == q.Kind && head.Texture == q.Texture && head.Clip.Equals(q.Clip)) return r;
            if (head.Kind == CanvasQuad.Ring) return -1;
            for (int k = runFirst[r]; k >= 0; k = next[k])
            {
                if (--budget < 0) return -1;
                Box(items[start + k], out float a0, out float b0, out float a1, out float b1);
                // boxes that only touch share no pixel
                if (a0 < x1 && x0 < a1 && b0 < y1 && y0 < b1) return -1;
            }
        }
        return -1;
    }

    private static void Box(in CanvasQuad q, out float x0, out float y0, out float x1, out float y1)
    {
        x0 = MathF.Min(MathF.Min(q.V0.X, q.V1.X), MathF.Min(q.V2.X, q.V3.X));
        x1 = MathF.Max(MathF.Max(q.V0.X, q.V1.X), MathF.Max(q.V2.X, q.V3.X));
        y0 = MathF.Min(MathF.Min(q.V0.Y, q.V1.Y), MathF.Min(q.V2.Y, q.V3.Y));
        y1 = MathF.Max(MathF.Max(q.V0.Y, q.V1.Y), MathF.Max(q.V2.Y, q.V3.Y));
    }
}
