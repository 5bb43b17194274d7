using System.Numerics;

namespace Smashyard.Engine.Raylib.Tests;

public class RenderingMeshSplitTests
{
    [Theory]
    [InlineData(100, 10)]    // fits in one part
    [InlineData(2166, 500)]  // a box body split into several parts
    [InlineData(9, 3)]       // the smallest legal part: one triangle each
    public void SplitPartsStayUnderTheLimitAndKeepEveryTriangle(int vertices, int max)
    {
        var m = vertices == 2166 ? MeshPrimitives.Box(Vector3.One, 18) : null;
        int[] tris = m?.triangles ?? Enumerable.Range(0, vertices / 3 * 3).ToArray();
        var parts = MeshSplitter.Split(tris, vertices, max);
        var rebuilt = new List<int>();
        foreach (var (map, idx) in parts)
        {
            Assert.True(map.Length <= max);
            Assert.All(idx, i => Assert.InRange(i, 0, map.Length - 1));
            rebuilt.AddRange(idx.Select(i => map[i]));
        }
        Assert.Equal(tris, rebuilt);
        if (vertices <= max) Assert.Single(parts);
        else Assert.True(parts.Count >= (vertices + max - 1) / max);
    }

    [Fact]
    public void SplitCountsARepeatedVertexOnce()
    {
        // after (0,0,0) takes one slot, (1,1,2) needs two more, not three: with a limit of 3 all fits in one part
        var parts = MeshSplitter.Split(new[] { 0, 0, 0, 1, 1, 2 }, 3, 3);
        Assert.Single(parts);
        Assert.Equal(new[] { 0, 1, 2 }, parts[0].map);
    }
}
