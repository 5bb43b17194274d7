using System.Numerics;

namespace Smashyard.Engine.Rendering;

/// <summary>
/// A uniform grid over a fixed set of points (a mesh's vertices), answering "which points lie within a radius
/// of here" without visiting the others. Built once; the points it was built from must not change (query with
/// a radius grown by however far the live points may have moved from them).
/// </summary>
public sealed class VertexGrid
{
    /// <summary>More cells than this and the grid's cells are made coarser instead.</summary>
    public const int MaxCells = 32768;

    private readonly Vector3[] points;
    private readonly Vector3 origin;
    private readonly float cell;
    private readonly int nx, ny, nz;
    /// <summary>Points of cell c are items[start[c] .. start[c + 1]), in ascending index order.</summary>
    private readonly int[] start;
    private readonly int[] items;
    /// <summary>One bit a point, set while a query collects, so its answer comes out in index order without a sort.</summary>
    private readonly ulong[] marks;

    /// <param name="points">Kept, not copied: the positions the grid answers for.</param>
    /// <param name="cellSize">Side of a cell; a query touches about (2 radius / cellSize + 1)³ cells.</param>
    public VertexGrid(Vector3[] points, float cellSize)
    {
        this.points = points;
        Vector3 lo = points.Length > 0 ? points[0] : Vector3.Zero, hi = lo;
        foreach (var p in points) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
        var extent = hi - lo;
        cell = MathF.Max(cellSize, 1e-4f);
        while (true)
        {
            nx = (int)(extent.X / cell) + 1; ny = (int)(extent.Y / cell) + 1; nz = (int)(extent.Z / cell) + 1;
            if ((long)nx * ny * nz <= MaxCells) break;
            cell *= 1.25f;
        }
        origin = lo;
        start = new int[nx * ny * nz + 1];
        items = new int[points.Length];
        marks = new ulong[(points.Length + 63) / 64];
        // counting sort by cell, walking points in index order so each cell lists them ascending
        for (int i = 0; i < points.Length; i++) start[CellOf(points[i]) + 1]++;
        for (int c = 0; c < nx * ny * nz; c++) start[c + 1] += start[c];
        var fill = new int[nx * ny * nz];
        for (int i = 0; i < points.Length; i++)
        {
            int c = CellOf(points[i]);
            items[start[c] + fill[c]++] = i;
        }
    }

    public int Count => points.Length;

    private int CellOf(Vector3 p)
    {
        int x = Math.Clamp((int)((p.X - origin.X) / cell), 0, nx - 1);
        int y = Math.Clamp((int)((p.Y - origin.Y) / cell), 0, ny - 1);
        int z = Math.Clamp((int)((p.Z - origin.Z) / cell), 0, nz - 1);
        return (z * ny + y) * nx + x;
    }

    /// <summary>
    /// Writes into <paramref name="into"/> (at least <see cref="Count"/> long) the indices of the points strictly
    /// closer than <paramref name="radius"/> to <paramref name="centre"/>, in ascending order; returns how many.
    /// </summary>
    public int Query(Vector3 centre, float radius, Span<int> into)
    {
        if (points.Length == 0 || !(radius > 0f)) return 0;
        var a = (centre - new Vector3(radius) - origin) / cell;
        var b = (centre + new Vector3(radius) - origin) / cell;
        if (b.X < 0 || b.Y < 0 || b.Z < 0 || a.X >= nx || a.Y >= ny || a.Z >= nz) return 0;
        int x0 = Math.Max(0, (int)MathF.Floor(a.X)), y0 = Math.Max(0, (int)MathF.Floor(a.Y)), z0 = Math.Max(0, (int)MathF.Floor(a.Z));
        int x1 = Math.Min(nx - 1, (int)b.X), y1 = Math.Min(ny - 1, (int)b.Y), z1 = Math.Min(nz - 1, (int)b.Z);
        float r2 = radius * radius;
        int lowWord = int.MaxValue, highWord = -1;
        for (int z = z0; z <= z1; z++)
            for (int y = y0; y <= y1; y++)
            {
                int row = (z * ny + y) * nx;
                int from = start[row + x0], to = start[row + x1 + 1];
                for (int k = from; k < to; k++)
                {
                    int i = items[k];
                    if (Vector3.DistanceSquared(points[i], centre) >= r2) continue;
                    int word = i >> 6;
                    marks[word] |= 1UL << (i & 63);
                    if (word < lowWord) lowWord = word;
                    if (word > highWord) highWord = word;
                }
            }
        int n = 0;
        for (int word = lowWord; word <= highWord; word++)
        {
            ulong bits = marks[word];
            marks[word] = 0;
            while (bits != 0)
            {
                into[n++] = (word << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
            }
        }
        return n;
    }
}
