/*
 * Checks VertexGrid.Query against a brute-force scan of the same random points. One seeded
 * generator supplies the points first and then each query's centre and radius, so an added or
 * moved call to it changes all later data.
 */
using System.Numerics;

namespace Smashyard.Engine.Tests;

public class RenderingVertexGridTests
{
    [Theory]
    [InlineData(2000, 0.25f)]
    [InlineData(500, 0.001f)]   // cells far too fine: the grid coarsens itself
    [InlineData(1, 1f)]
    public void AQueryFindsExactlyThePointsWithinTheRadiusInIndexOrder(int count, float cell)
    {
        var rng = new Random(3);
        var points = new Vector3[count];
        for (int i = 0; i < count; i++) points[i] = new Vector3((float)rng.NextDouble() * 4 - 2, (float)rng.NextDouble() * 2, (float)rng.NextDouble() * 6 - 3);
        var grid = new VertexGrid(points, cell);
        var found = new int[count];
        for (int q = 0; q < 200; q++)
        {
            // centres inside, on the edge of and outside the cloud
            var c = new Vector3((float)rng.NextDouble() * 8 - 4, (float)rng.NextDouble() * 4 - 1, (float)rng.NextDouble() * 10 - 5);
            float r = (float)rng.NextDouble() * 1.5f;
            int n = grid.Query(c, r, found);
            // The strict comparison leaves out a point exactly on the radius, and the ascending
            // range sets the order the grid must match.
            var expected = Enumerable.Range(0, count).Where(i => Vector3.DistanceSquared(points[i], c) < r * r).ToArray();
            Assert.Equal(expected, found[..n]);
        }
        Assert.Equal(0, grid.Query(Vector3.Zero, 0f, found));
        Assert.Equal(0, new VertexGrid(Array.Empty<Vector3>(), 1f).Query(Vector3.Zero, 5f, found));
    }
}
