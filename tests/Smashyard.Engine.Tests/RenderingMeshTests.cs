using System.Numerics;

namespace Smashyard.Engine.Tests;

public class RenderingMeshTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(16f, 0)]
    [InlineData(16.1f, 1)]
    [InlineData(35f, 1)]
    [InlineData(300f, 2)]
    public void AMeshHandsOverToItsCoarserStandInsPastTheirDistances(float distance, int expected)
    {
        var full = MeshPrimitives.Box(Vector3.One, 4, Color.white);
        var lods = new[] { MeshPrimitives.Box(Vector3.One, 2, Color.white), MeshPrimitives.Box(Vector3.One, 1, Color.white) };
        full.lodMeshes = lods;
        full.lodDistances = new[] { 16f, 35f };
        Assert.Same(expected == 0 ? full : lods[expected - 1], full.ForDistance(distance));
        Assert.Same(lods[0], lods[0].ForDistance(1000f)); // a stand-in has none of its own
    }

    public static TheoryData<string, Action<Mesh>, bool> LookEdits => new()
    {
        { "dent: positions edited in place", m => { m.vertices[0].X += 0.2f; m.MarkChanged(MeshChannels.Positions); }, false },
        { "burnt: colours edited in place", m => m.MarkChanged(MeshChannels.Colors), false },
        { "new positions", m => m.vertices = (Vector3[])m.vertices.Clone(), false },
        { "uv edited", m => m.MarkChanged(MeshChannels.Uv), true },
    };

    [Theory]
    [MemberData(nameof(LookEdits))]
    public void AMeshEditedAfterItsStandInsWereGivenIsDrawnAsItselfAndItsCopiesToo(string what, Action<Mesh> edit, bool keeps)
    {
        var full = MeshPrimitives.Box(Vector3.One, 4, Color.white);
        var far = MeshPrimitives.Box(Vector3.One, 1, Color.white);
        full.lodMeshes = new[] { far };
        full.lodDistances = new[] { 20f };
        var copy = MeshPrimitives.Clone(full);
        Assert.Same(far, copy.ForDistance(50f));
        edit(copy);
        Assert.Same(keeps ? far : copy, copy.ForDistance(50f));
        Assert.Same(far, full.ForDistance(50f));   // the original is untouched
        // a copy of an edited mesh has the edited look and no stale stand-ins
        var again = MeshPrimitives.Clone(copy);
        Assert.Same(keeps ? far : again, again.ForDistance(50f));
        Assert.True(keeps || again.lodMeshes.Length == 0, what);
    }

    [Fact]
    public void MergingVerticesKeepsAClosedBoxClosedWithItsBoundsAndFewerTriangles()
    {
        var box = MeshPrimitives.Box(new Vector3(2f, 1f, 3f), 12, Color.white);
        var coarse = MeshDecimation.Cluster(box, 0.6f, "coarse");
        Assert.True(coarse.triangles.Length < box.triangles.Length / 4, $"{coarse.triangles.Length / 3} of {box.triangles.Length / 3}");
        // Compared exactly: merging may thin out the surface but must not shrink the box, or the
        // coarse version would visibly differ in size.
        Assert.Equal(box.bounds.min, coarse.bounds.min);
        Assert.Equal(box.bounds.max, coarse.bounds.max);
        // closed: every edge, by position, is used once in each direction
        var edges = new Dictionary<(Vector3, Vector3), int>();
        // Edges are keyed by position and not by index, because a box's faces have vertices of
        // their own where they meet and would look unconnected by index.
        var v = coarse.vertices; var t = coarse.triangles;
        for (int i = 0; i < t.Length; i += 3)
            for (int e = 0; e < 3; e++)
            {
                // The remainder closes the triangle, giving the edges 0-1, 1-2 and 2-0.
                var key = (v[t[i + e]], v[t[i + (e + 1) % 3]]);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        // A hole leaves an edge whose reverse is missing. That counts as 0 and differs from n.
        foreach (var ((a, b), n) in edges) Assert.Equal(n, edges.GetValueOrDefault((b, a)));
        // faces keep facing out
        for (int i = 0; i < t.Length; i += 3)
        {
            // A triangle collapsed to a line has a zero cross product, so it fails the strict
            // comparison just as one facing inward does.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var c = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f - coarse.bounds.center;
            Assert.True(Vector3.Dot(n, c) > 0);
        }
    }

    /// <summary>
    /// Each row gives an edit, the channels whose versions must move, and whether the topology
    /// version moves too. A changed vertex count or a new triangle array counts as topology, but
    /// new positions of the same count do not.
    /// </summary>
    public static TheoryData<string, Action<Mesh>, MeshChannels, bool> Edits => new()
    {
        { "new positions, same count", m => m.vertices = (Vector3[])m.vertices.Clone(), MeshChannels.Positions, false },
        { "more vertices", m => m.vertices = new Vector3[m.vertexCount + 1], MeshChannels.Positions, true },
        { "dent: edit in place, recompute normals", m => { m.vertices[0].Y += 0.1f; m.RecalculateNormals(); }, MeshChannels.Positions | MeshChannels.Normals, false },
        { "repaint", m => m.colors = new Color[m.vertexCount], MeshChannels.Colors, false },
        { "colours edited in place", m => m.MarkChanged(MeshChannels.Colors), MeshChannels.Colors, false },
        { "unknown in-place edit", m => m.MarkChanged(), MeshChannels.All, false },
        { "new triangles", m => m.triangles = (int[])m.triangles.Clone(), MeshChannels.All, true },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void EditsBumpOnlyTheirChannels(string what, Action<Mesh> edit, MeshChannels expect, bool topology)
    {
        var m = MeshPrimitives.Box(Vector3.One, 2, Color.white);
        // The numbers are copied before the edit, since the mesh is changed in place.
        var before = (m.version, m.topologyVersion, m.positionsVersion, m.normalsVersion, m.colorsVersion, m.uvVersion);
        edit(m);
        Assert.True(m.version > before.version, what);
        Assert.Equal(topology, m.topologyVersion != before.topologyVersion);
        // Each of these comparisons works both ways: an expected channel must have moved and the
        // others must not.
        Assert.Equal((expect & MeshChannels.Positions) != 0, m.positionsVersion != before.positionsVersion);
        Assert.Equal((expect & MeshChannels.Normals) != 0, m.normalsVersion != before.normalsVersion);
        Assert.Equal((expect & MeshChannels.Colors) != 0, m.colorsVersion != before.colorsVersion);
        Assert.Equal((expect & MeshChannels.Uv) != 0, m.uvVersion != before.uvVersion);
    }

    [Fact]
    public void BoxHasOutwardCounterClockwiseFacesAndTheVertexCountAsked()
    {
        var m = MeshPrimitives.Box(new Vector3(2, 1, 4), 18);
        // A side cut into 18 has 19 vertices along it, and the six faces share none at their
        // edges, so each keeps its own normals.
        Assert.Equal(6 * 19 * 19, m.vertexCount);      // 2,166: a truck-sized body
        Assert.Equal(new Vector3(2, 1, 4), m.bounds.size);
        var t = m.triangles; var v = m.vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The box is centred on the origin, so the middle of a triangle, taken as a vector,
            // points outwards.
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            Assert.True(Vector3.Dot(n, centre) > 0, $"triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(Vector3.Normalize(n), m.normals[t[i]]) > 0.999f);
        }
        var plane = MeshPrimitives.Plane(10, 10, 3);
        var pt = plane.triangles; var pv = plane.vertices;
        Assert.True(Vector3.Cross(pv[pt[1]] - pv[pt[0]], pv[pt[2]] - pv[pt[0]]).Y > 0);
    }

    /// <summary>A box at <paramref name="x"/> with a lighter stand-in beyond <paramref name="far"/> metres.</summary>
    private static Mesh BoxWithStandIn(float x, float far)
    {
        var near = MeshPrimitives.Box(Vector3.One, 4, Color.white, new Vector3(x, 0, 0));
        near.lodMeshes = new[] { MeshPrimitives.Box(Vector3.One, 1, Color.white, new Vector3(x, 0, 0)) };
        near.lodDistances = new[] { far };
        return near;
    }

    [Theory]
    [InlineData(-5f, 1f, 2)]     // near both
    [InlineData(-25f, 1f, 1)]    // past the first's distance (20 m), not the second's (40 m from its own bounds)
    [InlineData(-80f, 1f, 0)]
    [InlineData(-25f, 0.5f, 2)]  // a wider view reaches the distances later
    public void AJoinedMeshDrawsEachMemberAsItWouldBeDrawnAlone(float cameraX, float lodScale, int nearMembers)
    {
        // The bounds reach half a metre from each centre. From x = -25, a is 24.5 m away and past
        // its 20 m, while b is 34.5 m away and within its 40 m. A scale of 0.5 turns these into
        // 12.25 and 17.25, so both are near.
        var a = BoxWithStandIn(0, 20f);
        var b = BoxWithStandIn(10, 40f);
        var plain = MeshPrimitives.Box(Vector3.One, 2, Color.white, new Vector3(20, 0, 0));
        var joined = MeshBatch.Combine("joined", new[] { a, b, plain });
        Assert.Equal(a.triangles.Length + b.triangles.Length + plain.triangles.Length, joined.triangles.Length);
        Assert.Equal(new Vector3(20.5f, 0.5f, 0.5f), joined.bounds.max);
        var camera = new Vector3(cameraX, 0, 0);
        var look = joined.batch!.ForView(Matrix4x4.Identity, camera, lodScale);
        // The expected count comes from asking each member alone, with the distance to its own
        // bounds and not to those of the joined mesh.
        var expected = new[] { a, b }.Sum(m => m.ForDistance(m.bounds.DistanceTo(camera) * lodScale).triangles.Length) + plain.triangles.Length;
        Assert.Equal(expected, look.triangles.Length);
        // Guards the test's own cases: it confirms that the camera and scale really pick the
        // number of near members the row names.
        Assert.Equal(nearMembers, new[] { a, b }.Count(m => ReferenceEquals(m, m.ForDistance(m.bounds.DistanceTo(camera) * lodScale))));
        // the same picks again: the join already made is drawn
        int made = joined.batch.LooksMade;
        Assert.Same(look, joined.batch.ForView(Matrix4x4.Identity, camera, lodScale));
        Assert.Equal(made, joined.batch.LooksMade);
        // placed elsewhere, the members are judged where they stand
        var shift = new Vector3(-100, 0, 0);
        // From x = -80 both members were far, but moved by -100 they are 19.5 m and 9.5 m away and
        // become near. Judging them by their unmoved bounds would pick the wrong versions.
        var moved = joined.batch.ForView(Matrix4x4.CreateTranslation(shift), camera, lodScale);
        var movedExpected = new[] { a, b }.Sum(m => m.ForDistance(new Bounds(m.bounds.center + shift, m.bounds.size).DistanceTo(camera) * lodScale).triangles.Length);
        Assert.Equal(movedExpected + plain.triangles.Length, moved.triangles.Length);
    }

    [Fact]
    public void RepeatedPropsAreOneMeshOfTheirCopiesInPlace()
    {
        var spike = MeshPrimitives.Box(Vector3.One * 0.2f, name: "spike");
        // Matrices apply from left to right here, so the second copy is turned about its own
        // centre first and then moved to x = -1.
        var places = new[] { Matrix4x4.CreateTranslation(1, 0, 0), Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(-1, 0, 0) };
        var row = MeshBatch.Repeat("spikes", spike, places);
        Assert.Equal(spike.vertexCount * 2, row.vertexCount);
        Assert.Equal(spike.triangles.Length * 2, row.triangles.Length);
        // The second copy's vertices follow the first's, so its vertex 3 is at vertexCount + 3.
        Assert.Equal(Vector3.Transform(spike.vertices[3], places[1]), row.vertices[spike.vertexCount + 3]);
        Assert.Equal(Vector3.Normalize(Vector3.TransformNormal(spike.normals[3], places[1])), row.normals[spike.vertexCount + 3]);
        // Indices must be raised by the vertices that come before, or the second copy would draw
        // the first one again.
        Assert.Equal(spike.triangles[5] + spike.vertexCount, row.triangles[spike.triangles.Length + 5]);
        // The lowest corner belongs to the turned copy: -1 - 0.1 = -1.1. The tolerance covers
        // rounding in the quarter turn.
        Assert.True(Vector3.Distance(new Vector3(-1.1f, -0.1f, -0.1f), row.bounds.min) < 1e-5f, $"{row.bounds.min}");
    }
}
