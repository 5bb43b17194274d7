/*
 * Checks the arena's geometry straight from ArenaModel.Build, without starting a game: drawn
 * meshes, crowd quads, spawn points, collision boxes, the floor and the lighting values. The tests
 * share one model and read it without changing it. IsInsideWalls is the common yardstick for
 * spawns, drums, ramps, walls and floodlights, and its own outline is pinned by the last test. The
 * arena is centred on the origin, which the checks of facing and direction rely on.
 */
using System.Numerics;
using Smashyard.Game.Content;

namespace Smashyard.Game.Tests;

public class ArenaModelTests
{
    /// <summary>
    /// Built once and shared by the tests, so no test may change it.
    /// </summary>
    private static readonly ArenaModel Arena = ArenaModel.Build();

    [Fact]
    public void EveryPartIsASoundMeshWithinTheVertexLimit()
    {
        Assert.True(Arena.VisualParts.Count >= 8);
        foreach (var part in Arena.VisualParts)
            TruckModelMeshChecks.AssertSound(part.Mesh);
        Assert.Contains(Arena.VisualParts, p => p.Material == Arena.CrowdMaterial);
        Assert.Contains(Arena.VisualParts, p => p.Material.textureName == "dirt");
    }

    /// <summary>
    /// The crowd is billboards: one mesh a stand, all with the one material the animation flips, each quad showing
    /// exactly one band of the painted crowd from the image's top (heads) down to the seat, facing the floor.
    /// </summary>
    [Fact]
    public void TheCrowdIsABillboardMeshAStandSharingTheAnimatedMaterial()
    {
        // the stands as built (what is drawn joins them by material and quarter, keeping the shared material)
        var crowd = Arena.Sections.Where(p => p.Material == Arena.CrowdMaterial).ToList();
        Assert.Equal(4, crowd.Count);
        Assert.All(crowd, p => Assert.StartsWith("crowd", p.Name));
        Assert.Contains(Arena.CrowdMaterial.textureName, CrowdTextures.Frames);
        // Together with the name check above, this ties name and material both ways: crowd parts
        // use the animated material and nothing else called crowd does.
        Assert.DoesNotContain(Arena.Sections, p => p.Material != Arena.CrowdMaterial && p.Name.StartsWith("crowd", StringComparison.Ordinal));
        Assert.Contains(Arena.VisualParts, p => p.Material == Arena.CrowdMaterial);
        Assert.DoesNotContain(Arena.VisualParts, p => p.Material != Arena.CrowdMaterial && p.Mesh.vertexCount > 0 && p.Name.StartsWith("crowd", StringComparison.Ordinal));
        // a few hundred quads where a block per spectator took tens of thousands of triangles
        Assert.InRange(crowd.Sum(p => p.Mesh.triangles.Length / 3), 200, 2000);
        const float band = 1f / CrowdTextures.Bands;
        foreach (var part in crowd)
        {
            var m = part.Mesh;
            // Each quad owns four consecutive vertices, and the loop below steps through the mesh
            // on that rule.
            Assert.Equal(0, m.vertexCount % 4);
            for (int q = 0; q < m.vertexCount; q += 4)
            {
                var quad = Enumerable.Range(q, 4).ToArray();
                float vMin = quad.Min(i => m.uv[i].Y), vMax = quad.Max(i => m.uv[i].Y);
                // Finds the band from the quad's smallest V. With four bands, for example, V from
                // 0.5 to 0.75 gives band 2, whose limit is 3 * 0.25 = 0.75. The quad must stay
                // within that limit and cover over 90% of the band, so it neither bleeds into the
                // next row nor crops its own.
                int b = (int)MathF.Floor(vMin / band);
                Assert.True(vMax <= (b + 1) * band && vMax - vMin > band * 0.9f, $"{part.Name} quad {q / 4}: v {vMin}..{vMax}");
                // the top of a billboard shows the top of its band
                var top = quad.MaxBy(i => m.vertices[i].Y);
                // V grows downwards from the image's top, so the highest vertex carries the
                // smallest V. If this flipped, the spectators would stand on their heads.
                Assert.Equal(vMin, m.uv[top].Y);
                // it faces the arena's floor: the normal points back towards the centre
                var c = quad.Aggregate(Vector3.Zero, (s, i) => s + m.vertices[i]) / 4f;
                // The vector from the quad's middle to the origin, with height left out, must lie
                // on the same side as the normal.
                Assert.True(Vector3.Dot(m.normals[q], new Vector3(-c.X, 0, -c.Z)) > 0, $"{part.Name} quad {q / 4} faces away");
            }
        }
    }

    [Fact]
    public void SpawnPointsAreInsideTheWallsApartAndClearFacingTheCentre()
    {
        Assert.Equal(32, Arena.OpponentSpawns.Count);
        // The player comes first, so in the overlap message below index 0 is the player and
        // opponent n has index n + 1.
        var all = Arena.OpponentSpawns.Prepend(Arena.PlayerSpawn).ToArray();
        var solid = Arena.CollisionBoxes.Where(b => b.Kind != ArenaPartKind.Wall).ToArray();
        foreach (var s in all)
        {
            Assert.Equal(0f, s.Position.Y);
            Assert.True(Arena.IsInsideWalls(s.Position, 8f), $"spawn {s.Position} is near a wall");
            var near = Arena.CollisionBoxes.FirstOrDefault(b => b.IsNear(s.Position, 5f));
            Assert.True(near == null, $"spawn {s.Position} is within 5 m of {near?.Name}");
            // The centre is the origin, so the negated position points to it. A dot product above
            // 0.999 allows about 2.5 degrees of error.
            var toCentre = Vector3.Normalize(-s.Position);
            Assert.True(Vector3.Dot(s.Forward, toCentre) > 0.999f, $"spawn {s.Position} faces {s.Forward}");
            Assert.True(MathF.Abs(s.Rotation.Length() - 1f) < 1e-4f);
        }
        Assert.NotEmpty(solid);
        // Starting j at i + 1 compares each pair once: 33 spawns make 33 * 32 / 2 = 528 pairs.
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++)
                Assert.True(Vector3.Distance(all[i].Position, all[j].Position) >= 8f, $"spawns {i} and {j} overlap");
        // the first opponents start across the arena from the player
        float first = Vector3.Distance(Arena.OpponentSpawns[0].Position, Arena.PlayerSpawn.Position);
        // The first opponent must be as far from the player as any other spawn; the small
        // allowance absorbs float rounding.
        Assert.True(first >= Arena.OpponentSpawns.Max(s => Vector3.Distance(s.Position, Arena.PlayerSpawn.Position)) - 1e-3f);
        Assert.All(Arena.DrumSpots, d => Assert.True(Arena.IsInsideWalls(d, 5f) && !Arena.CollisionBoxes.Any(b => b.IsNear(d, 3f))));
    }

    /// <summary>
    /// Sends a probe outwards at each whole degree, 1 m above the floor in steps of 0.25 m, and
    /// takes the first point inside a wall box as the hit.
    /// </summary>
    [Fact]
    public void TheWallCollidersCloseTheFloorInWithNoGap()
    {
        var walls = Arena.CollisionBoxes.Where(b => b.Kind == ArenaPartKind.Wall).ToArray();
        Assert.NotEmpty(walls);
        Assert.All(walls, w => Assert.True(w.Center.Y + w.Size.Y / 2 >= 4f, "walls are too low to keep trucks in"));
        // walk outwards from the centre in every direction: a wall must stop the walk, just beyond the floor's edge
        for (int k = 0; k < 360; k++)
        {
            var dir = new Vector3(MathF.Cos(k * MathF.PI / 180), 0, MathF.Sin(k * MathF.PI / 180));
            float hit = -1;
            for (float r = 0; r < 120; r += 0.25f)
            {
                var p = dir * r + new Vector3(0, 1, 0);
                if (walls.Any(w => w.IsNear(p, 0))) { hit = r; break; }
            }
            // The start value -1 means no wall was met. A hit at 0 fails as well, since it would
            // put a wall on the arena's centre.
            Assert.True(hit > 0, $"no wall towards {k} degrees");
            var edge = dir * hit;
            // A positive margin shrinks the outline and a negative one widens it. The hit may
            // therefore lie less than 2 m inside the outline, and a point half a metre before it
            // may lie up to 2 m outside.
            Assert.False(Arena.IsInsideWalls(edge, 2f), $"wall collider towards {k} degrees intrudes at {hit} m");
            Assert.True(Arena.IsInsideWalls(edge - dir * 0.5f, -2f), $"wall towards {k} degrees stands off at {hit} m");
        }
    }

    [Fact]
    public void RampsRiseFromTheFloorAndTheFloorColliderCoversTheArena()
    {
        var ramps = Arena.CollisionBoxes.Where(b => b.Kind == ArenaPartKind.Ramp).ToArray();
        // The Y of the rotated up vector is the cosine of the tilt, so 0.995 keeps ramps steeper
        // than about 5.7 degrees and leaves out level tops.
        var sloped = ramps.Where(r => Vector3.Transform(Vector3.UnitY, r.Rotation).Y < 0.995f).ToArray();
        Assert.True(sloped.Length >= 2, "at least two sloped ramps");
        foreach (var r in sloped)
        {
            // the top face's corners: one edge on the floor, the lip well above it
            var h = r.Size / 2;
            var tops = new[] { new Vector3(-h.X, h.Y, -h.Z), new Vector3(h.X, h.Y, -h.Z), new Vector3(-h.X, h.Y, h.Z), new Vector3(h.X, h.Y, h.Z) }
                .Select(c => r.Center + Vector3.Transform(c, r.Rotation)).ToArray();
            // The lowest top corner must meet the floor within 2 cm, or trucks would hit a step
            // instead of driving up.
            Assert.InRange(tops.Min(c => c.Y), -0.02f, 0.02f);
            Assert.True(tops.Max(c => c.Y) >= 1.2f, $"{r.Name} lip at {tops.Max(c => c.Y)} m");
            Assert.True(Arena.IsInsideWalls(r.Center, 5f));
        }
        Assert.Contains(Arena.CollisionBoxes, b => b.Kind == ArenaPartKind.Obstacle);

        var floor = Arena.FloorCollisionMesh;
        TruckModelMeshChecks.AssertSound(floor);
        Assert.All(floor.vertices, v => Assert.Equal(0f, v.Y));
        Assert.All(floor.normals, n => Assert.Equal(Vector3.UnitY, n));
        // FloorSize is two-dimensional, so its Y is the extent along the world's Z axis.
        Assert.True(floor.bounds.size.X >= Arena.FloorSize.X && floor.bounds.size.Z >= Arena.FloorSize.Y);
        Assert.True(floor.triangles.Length / 3 <= 2000, "the floor collider stays coarse");
    }

    [Fact]
    public void DayAndNightLightTheArenaFromAboveAndNightIsDarker()
    {
        foreach (var l in new[] { Arena.Day, Arena.Night })
        {
            // The direction is the way the light travels. At unit length, Y below -0.5 means it
            // falls at more than 30 degrees below the horizontal.
            Assert.True(MathF.Abs(l.SunDirection.Length() - 1f) < 1e-4f && l.SunDirection.Y < -0.5f);
            Assert.InRange(l.FogDensity, 0.0005f, 0.02f);
        }
        static float Sum(Smashyard.Engine.Rendering.Color c) => c.r + c.g + c.b;
        Assert.True(Sum(Arena.Night.SkyTop) < Sum(Arena.Day.SkyTop) * 0.3f);
        Assert.True(Sum(Arena.Night.Ambient) < Sum(Arena.Day.Ambient));
        // The floodlights stand outside the outline and above 20 m, clear of the driving area.
        Assert.True(Arena.FloodlightPositions.Count >= 4 && Arena.FloodlightPositions.All(p => p.Y > 20f && !Arena.IsInsideWalls(p)));
    }

    /// <summary>
    /// The X limit lies between 69.5 and 70.5. The point 67, 47 is within both straight limits yet
    /// outside, because the corner is rounded. The point 60, 40 is inside until a margin of 5
    /// shrinks the outline past it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(69.5f, 0f, 0f, true)]
    [InlineData(70.5f, 0f, 0f, false)]
    [InlineData(0f, -49.5f, 0f, true)]
    [InlineData(67f, 47f, 0f, false)]     // beyond the rounded corner
    [InlineData(60f, 40f, 0f, true)]
    [InlineData(60f, 40f, 5f, false)]
    public void InsideWallsFollowsTheRoundedOutline(float x, float z, float margin, bool inside) =>
        Assert.Equal(inside, Arena.IsInsideWalls(new Vector3(x, 0, z), margin));
}
