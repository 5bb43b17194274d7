namespace Smashyard.Engine.Raylib;

/// <summary>Cuts a triangle list into parts whose vertices fit 16-bit indices, each part with its own numbering.</summary>
public static class MeshSplitter
{
    /// <summary>
    /// Parts in triangle order: map[i] is the source vertex of part vertex i, indices are part-local.
    /// Every part has at most <paramref name="maxVertices"/> vertices.
    /// </summary>
    public static List<(int[] map, int[] indices)> Split(int[] triangles, int vertexCount, int maxVertices)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var parts = new List<(int[], int[])>();
        var local = new int[vertexCount];
        Array.Fill(local, -1);
        var map = new List<int>(Math.Min(vertexCount, maxVertices));
        var idx = new List<int>();
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                int g = triangles[i + k];
                // a vertex repeated inside one triangle counts once
                if (local[g] < 0 && (k == 0 || (g != triangles[i] && (k < 2 || g != triangles[i + 1])))) fresh++;
            }
            if (map.Count + fresh > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int g = triangles[i + k];
                if (local[g] < 0) { local[g] = map.Count; map.Add(g); }
                idx.Add(local[g]);
            }
        }
        Flush();
        return parts;

        void Flush()
        {
            if (idx.Count == 0) return;
            parts.Add((map.ToArray(), idx.ToArray()));
            foreach (int g in map) local[g] = -1;
            map.Clear();
            idx.Clear();
        }
    }
}
