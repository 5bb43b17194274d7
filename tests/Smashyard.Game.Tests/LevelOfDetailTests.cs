using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class LevelOfDetailTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void WheelsHaveCoarserStandInsForDistance(int truck)
    {
        var wheel = TruckModels.Build(truck).Wheel;
        Assert.Equal(2, wheel.lodMeshes.Length);
        Assert.Equal(wheel.lodMeshes.Length, wheel.lodDistances.Length);
        // The triangles array holds vertex indices, three to a triangle, so these are index
        // counts. With full = 3000, far may be at most 1564, and distant then at most 846; the 64
        // spare indices are about 21 triangles.
        int full = wheel.triangles.Length, far = wheel.lodMeshes[0].triangles.Length, distant = wheel.lodMeshes[1].triangles.Length;
        Assert.True(far <= full / 2 + 64 && distant <= far / 2 + 64, $"{full} / {far} / {distant} triangles");
        // the chase camera sits a few metres behind the truck: its own wheels stay at full detail there
        Assert.True(wheel.lodDistances[0] >= 12f);
    }

    /// <summary>
    /// Each stand-in has at most <paramref name="share"/> of the triangles of the look before it, and fills the
    /// same box (within <paramref name="slack"/> metres at each corner).
    /// </summary>
    private static void LighterOverTheSameBox(Mesh near, float share, float slack, string what)
    {
        // An empty array would let the loop below pass without checking anything.
        Assert.NotEmpty(near.lodMeshes);
        Assert.Equal(near.lodMeshes.Length, near.lodDistances.Length);
        var before = near;
        foreach (var far in near.lodMeshes)
        {
            Assert.True(far.triangles.Length <= before.triangles.Length * share, $"{what}: {far.triangles.Length / 3} of {before.triangles.Length / 3} triangles");
            Assert.True(Vector3.Distance(far.bounds.min, near.bounds.min) <= slack && Vector3.Distance(far.bounds.max, near.bounds.max) <= slack,
                $"{what}: {far.bounds.min}..{far.bounds.max} against {near.bounds.min}..{near.bounds.max}");
            before = far;
        }
    }

    /// <summary>
    /// Each row gives the part's name prefix, the fewest sections it may be cut into, and the share
    /// and slack passed to LighterOverTheSameBox. Scenery may differ by 1.2 m at a corner, the flat
    /// floor by only a millimetre.
    /// </summary>
    [Theory]
    [InlineData("floor", 12, 0.15, 0.001)]
    [InlineData("ad boards", 12, 0.3, 0.001)]
    [InlineData("obstacles", 8, 0.5, 0.15)]
    [InlineData("scenery", 12, 0.8, 1.2)]
    [InlineData("tyre barrier", 20, 0.8, 0.2)]
    public void BigArenaPartsComeInSectionsWithLighterStandInsOverTheSameGround(string part, int least, double share, double slack)
    {
        var arena = ArenaBuilder.Build();
        // The space after the name picks numbered or otherwise suffixed sections only. The bare
        // name must not occur at all, which would mean the part is also there in one undivided
        // piece.
        var sections = arena.Sections.Where(p => p.Name.StartsWith(part + " ", StringComparison.Ordinal)).ToList();
        Assert.True(sections.Count >= least, $"{sections.Count} {part} sections");
        Assert.DoesNotContain(arena.Sections, p => p.Name == part);
        var withStandIns = sections.Where(p => p.Mesh.lodMeshes.Length > 0).ToList();
        Assert.True(withStandIns.Count >= sections.Count / 2, $"{withStandIns.Count} of {sections.Count} {part} sections have a stand-in");
        foreach (var p in withStandIns) LighterOverTheSameBox(p.Mesh, (float)share, (float)slack, p.Name);
    }

    [Fact]
    public void TheFloorSectionsTogetherAreTheWholeFloorGridWithoutGaps()
    {
        var floor = ArenaBuilder.Build().Sections.Where(p => p.Name.StartsWith("floor ", StringComparison.Ordinal)).Select(p => p.Mesh).ToList();
        float area = 0, farArea = 0;
        foreach (var m in floor) { area += Area(m); farArea += Area(m.lodMeshes[0]); }
        // The floor reaches 4 m past HalfX and HalfZ on both sides. A missing section or a hole
        // makes the sum too small and an overlap makes it too large, with a tolerance of 1 square
        // metre in 10,000.
        float whole = (ArenaBuilder.HalfX + 4f) * 2 * (ArenaBuilder.HalfZ + 4f) * 2;
        Assert.Equal(whole, area, whole * 1e-4f);
        Assert.Equal(whole, farArea, whole * 1e-4f);

        static float Area(Mesh m)
        {
            float a = 0;
            var v = m.vertices; var t = m.triangles;
            // The cross product of two edges is twice the triangle's area: edges of 2 and 3 m at a
            // right angle give length 6, area 3.
            for (int i = 0; i < t.Length; i += 3) a += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() * 0.5f;
            return a;
        }
    }

    [Fact]
    public void TheArenaDrawsItsSectionsJoinedPerMaterialAndSquareEachShowingTheLookItShowsAlone()
    {
        var arena = ArenaBuilder.Build();
        // Joining must leave fewer than a third as many parts: 100 sections allow at most 33.
        Assert.True(arena.VisualParts.Count * 3 < arena.Sections.Count, $"{arena.VisualParts.Count} parts of {arena.Sections.Count} sections");
        Assert.Equal(arena.VisualParts.Count, arena.VisualParts.Select(p => p.Name).Distinct().Count());
        foreach (var material in arena.Sections.Select(p => p.Material).Distinct())
        {
            var sections = arena.Sections.Where(p => p.Material == material).ToList();
            var parts = arena.VisualParts.Where(p => p.Material == material).ToList();
            // Equal totals at full detail show that joining neither dropped nor doubled a
            // section's triangles.
            Assert.Equal(sections.Sum(p => p.Mesh.triangles.Length), parts.Sum(p => p.Mesh.triangles.Length));
            Assert.All(parts, p => Assert.True(p.Mesh.vertexCount <= MeshBatch.MaxVertices, p.Name));
            // seen from the middle of the floor and from a corner of the stands, every section keeps its own stand-in
            foreach (var camera in new[] { new Vector3(0, 3, 0), new Vector3(60, 8, 45) })
                foreach (float lodScale in new[] { 1f, 2.5f })
                {
                    // The scale multiplies the distance, so at 2.5 a section 10 m away picks the
                    // look meant for 25 m.
                    long alone = sections.Sum(p => (long)p.Mesh.ForDistance(p.Mesh.bounds.DistanceTo(camera) * lodScale).triangles.Length);
                    // A joined part lets its batch choose for this camera; a part with no batch
                    // falls back to the same distance rule as a lone section.
                    long joined = parts.Sum(p => (long)(p.Mesh.batch?.ForView(Matrix4x4.Identity, camera, lodScale) ?? p.Mesh.ForDistance(p.Mesh.bounds.DistanceTo(camera) * lodScale)).triangles.Length);
                    Assert.True(alone == joined, $"{material.name} from {camera} at {lodScale}: {joined / 3} triangles joined, {alone / 3} alone");
                }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void BodiesHaveALighterStandInOfTheSameSizeThatADentSwitchesOff(int truck)
    {
        LighterOverTheSameBox(TruckModels.Build(truck).Body, 0.4f, 0.05f, $"truck {truck}");

        using var t = new TestGame();
        var (body, damage, root) = t.Do(() =>
        {
            var go = EngineObject.Instantiate(t.Context.Templates.Find(ArenaScenes.EnemyTemplateName(truck))!, new Vector3(0, 20, 0), Quaternion.Identity);
            // Kinematic and without its driver, the truck stays where it was spawned while the
            // frames run.
            go.GetComponent<Rigidbody>()!.isKinematic = true;
            go.GetComponent<AiDriver>()!.enabled = false;
            return (go.transform.Find("Body")!.GetComponent<MeshFilter>()!, go.GetComponent<EnemyDamage>()!, go);
        });
        t.Frames(2);
        t.Do(() =>
        {
            // the opponent dents its own copy, which far away is drawn as the model's stand-in
            var own = body.mesh!;
            Assert.True(own.lodCurrent);
            Assert.NotSame(own, own.ForDistance(1000f));
            var v = own.vertices;
            int side = 0;
            // Finds the vertex furthest out along X. The hit lands there, moved to world space,
            // with its normal and velocity pointing back along -X into the body.
            for (int i = 1; i < v.Length; i++) if (v[i].X > v[side].X) side = i;
            damage.Hit(new[] { new ContactPoint(root.transform.TransformPoint(v[side]), -Vector3.UnitX, 0f, null, null) }, new Vector3(-15f, 0, 0));
            Assert.False(own.lodCurrent);
            Assert.Same(own, own.ForDistance(1000f));
        });
    }

    [Fact]
    public void ARepaintedOpponentKeepsAStandInInItsNewPaintAndTheModelKeepsItsOwn()
    {
        var model = TruckModels.Build(2);
        var shared = model.Body.ForDistance(1000f);
        Assert.NotSame(model.Body, shared);
        var body = MeshPrimitives.Clone(model.Body);
        Assert.Same(shared, body.ForDistance(1000f));
        var paint = OpponentLivery.Paints[0];
        OpponentLivery.RepaintWithStandIns(body, model.PaintColor, paint);
        var far = body.ForDistance(1000f);
        Assert.NotSame(shared, far);
        Assert.NotSame(body, far);
        // Colours are compared as directions, which ignores brightness: (0.8, 0.2, 0.2) and (0.4,
        // 0.1, 0.1) count as the same paint. The tiny offset in the last check keeps a black
        // vertex from having zero length, which would normalize to NaN.
        var painted = new Vector3(paint.r, paint.g, paint.b);
        Assert.Contains(far.colors, c => Vector3.Distance(Vector3.Normalize(new Vector3(c.r, c.g, c.b)), Vector3.Normalize(painted)) < 0.02f);
        Assert.DoesNotContain(shared.colors, c => Vector3.Distance(Vector3.Normalize(new Vector3(c.r, c.g, c.b) + new Vector3(1e-6f)), Vector3.Normalize(painted)) < 0.02f);
    }
}
