/*
 * Holds the mesh assertions that the truck model tests run on bodies and wheels. AssertSound first
 * makes sure that the arrays match in length and the indices are in range, because the later steps
 * index vertices and normals without checking. It then tests each vertex, the winding of the
 * triangles and last the bounds.
 */
using System.Numerics;

namespace Smashyard.Game.Tests;

/// <summary>Checks every mesh the models hand to the renderer and the physics must pass.</summary>
internal static class TruckModelMeshChecks
{
    public static void AssertSound(Mesh mesh)
    {
        int n = mesh.vertexCount;
        Assert.InRange(n, 3, 65535);
        Assert.Equal(n, mesh.normals.Length);
        Assert.Equal(n, mesh.colors.Length);
        Assert.Equal(n, mesh.uv.Length);
        var t = mesh.triangles;
        Assert.True(t.Length > 0 && t.Length % 3 == 0, $"{mesh.name}: {t.Length} triangle indices");
        Assert.All(t, i => Assert.InRange(i, 0, n - 1));
        for (int i = 0; i < n; i++)
        {
            Assert.True(MathF.Abs(mesh.normals[i].Length() - 1f) < 1e-3f, $"{mesh.name}: normal {i} is {mesh.normals[i]}");
            // One NaN or infinite coordinate makes the whole sum non-finite, so a single test
            // covers all three.
            Assert.True(float.IsFinite(mesh.vertices[i].X + mesh.vertices[i].Y + mesh.vertices[i].Z), $"{mesh.name}: vertex {i}");
            var c = mesh.colors[i];
            Assert.True(c.r is >= 0 and <= 1 && c.g is >= 0 and <= 1 && c.b is >= 0 and <= 1 && c.a == 1, $"{mesh.name}: colour {i} is {c}");
        }
        // every triangle must wind towards its own normals, or it is culled or lit from behind
        int wrong = 0, counted = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = mesh.vertices[t[i]];
            // The cross product points to the side the triangle faces, and its length is twice the
            // area. Below a length of 1e-6 the direction is mostly rounding noise, so such slivers
            // are skipped.
            var g = Vector3.Cross(mesh.vertices[t[i + 1]] - a, mesh.vertices[t[i + 2]] - a);
            if (g.LengthSquared() < 1e-12f) continue;
            counted++;
            // The sum of the corner normals stands for their average, as only the sign matters; a
            // right angle counts as wrong too.
            if (Vector3.Dot(g, mesh.normals[t[i]] + mesh.normals[t[i + 1]] + mesh.normals[t[i + 2]]) <= 0) wrong++;
        }
        // Without counted > 0, a mesh made only of slivers would pass with nothing tested.
        Assert.True(counted > 0 && wrong == 0, $"{mesh.name}: {wrong} of {counted} triangles face away from their normals");
        // Catches bounds that are too small, for instance not updated after vertices moved; bounds
        // that are too large pass.
        var lo = mesh.bounds.min; var hi = mesh.bounds.max;
        Assert.All(mesh.vertices, v => Assert.True(v.X >= lo.X - 1e-4f && v.Y >= lo.Y - 1e-4f && v.Z >= lo.Z - 1e-4f &&
                                                   v.X <= hi.X + 1e-4f && v.Y <= hi.Y + 1e-4f && v.Z <= hi.Z + 1e-4f));
    }
}
