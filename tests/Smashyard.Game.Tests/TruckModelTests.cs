/*
 * Checks the truck models that TruckModels builds by number. Two theories take each truck alone:
 * first its meshes, materials and wheel size, then how wheels, collider boxes and body fit
 * together. Another test builds all the trucks and compares them, so that their looks and stats
 * stay apart and keep their order by mass. The rest cover what callers rely on: separate meshes
 * for each build, a fallback for unknown numbers, and burning that changes a body in place.
 */
using System.Numerics;
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class TruckModelTests
{
    /// <summary>
    /// Written out by hand, so a new truck must be added here to be checked; the fallback test
    /// below also counts on 6 having no model.
    /// </summary>
    public static TheoryData<int> Numbers => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void TruckBuildsADenseSoundBodyAndWheel(int number)
    {
        var t = TruckModels.Build(number);
        Assert.Equal(number, t.Number);
        Assert.True(t.Body.vertexCount >= 2000, $"{t.Stats.Name}: {t.Body.vertexCount} body vertices");
        TruckModelMeshChecks.AssertSound(t.Body);
        TruckModelMeshChecks.AssertSound(t.Wheel);
        Assert.True(t.Body.isDynamic);
        // the intact look comes from the vertex colours; the wreck tint is darker than the paint
        Assert.Equal(Color.white, t.BodyMaterial.color);
        Assert.True(t.WreckMaterial.color.r + t.WreckMaterial.color.g + t.WreckMaterial.color.b < 1f);
        // the wheel is centred on its axle along X, as wide and as tall as declared
        var wb = t.Wheel.bounds;
        Assert.True(wb.center.Length() < 0.02f, $"wheel centre {wb.center}");
        // For a radius of 0.5 the height must lie between 0.97 and 1.01: a rim made of flat
        // segments may fall a little short of the true circle.
        Assert.InRange(wb.size.Y, 2 * t.WheelRadius * 0.97f, 2 * t.WheelRadius * 1.01f);
        Assert.InRange(wb.size.Z, 2 * t.WheelRadius * 0.97f, 2 * t.WheelRadius * 1.01f);
        Assert.InRange(wb.size.X, t.WheelWidth * 0.95f, t.WheelWidth * 1.4f);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void WheelsAndCollidersFitTheBody(int number)
    {
        var t = TruckModels.Build(number);
        var w = t.WheelPositions;
        // Wheels come in left and right pairs, and the checks below index the first four directly.
        Assert.True(w.Length >= 4 && w.Length % 2 == 0);
        // front-left, front-right, rear-left, rear-right, then extra rear axles
        Assert.True(w[0].X < 0 && w[1].X > 0 && w[2].X < 0 && w[3].X > 0);
        Assert.True(w[0].Z < w[2].Z && w[1].Z < w[3].Z, "front wheels are ahead (towards -Z)");
        for (int i = 4; i < w.Length; i++) Assert.True(w[i].Z > w[0].Z);
        // resting on the ground, origin under the middle of the wheelbase
        Assert.All(w, p => Assert.Equal(t.WheelRadius, p.Y, 3));
        // Averages the foremost and rearmost axles: -1.6 and 1.6 give 0, while -1.6 and 1.8 give
        // 0.1 and fail.
        Assert.True(MathF.Abs((w.Min(p => p.Z) + w.Max(p => p.Z)) * 0.5f) < 0.05f);
        var boxes = t.ColliderBoxes;
        Assert.True(boxes.Length >= 2);
        // Compares X and Z only, seen from above; a wheel may hang below its box, but its centre
        // must lie within the footprint of at least one.
        foreach (var p in w)
            Assert.True(boxes.Any(b => MathF.Abs(p.X - b.Center.X) <= b.Size.X / 2 && MathF.Abs(p.Z - b.Center.Z) <= b.Size.Z / 2),
                $"{t.Stats.Name}: wheel at {p} outside the collider footprint");
        // the boxes stay within the drawn body and cover almost all of it
        var body = t.Body.bounds;
        foreach (var b in boxes)
        {
            Assert.True(b.Size.X > 0 && b.Size.Y > 0 && b.Size.Z > 0);
            // Min returns the widened body corner unchanged only if the box reaches no further on
            // any axis. With a body minimum of -1 the limit is -1.05: a box edge at -1.04 passes,
            // one at -1.06 changes the result and fails. Max does the same for the upper corner.
            Assert.True(Vector3.Min(b.Center - b.Size / 2, body.min - new Vector3(0.05f)) == body.min - new Vector3(0.05f)
                        && Vector3.Max(b.Center + b.Size / 2, body.max + new Vector3(0.05f)) == body.max + new Vector3(0.05f),
                $"{t.Stats.Name}: box {b} sticks out of the body {body.min}..{body.max}");
            Assert.True(b.Center.Y - b.Size.Y / 2 > 0.1f, "colliders keep clear of the ground");
        }
        // Measures each vertex from the box centre per axis, with every box grown by 0.35 on each
        // side. "is var d" always matches and only names the distance. Any counts a vertex once,
        // even where boxes overlap.
        int covered = t.Body.vertices.Count(v => boxes.Any(b => Vector3.Abs(v - b.Center) is var d &&
            d.X <= b.Size.X / 2 + 0.35f && d.Y <= b.Size.Y / 2 + 0.35f && d.Z <= b.Size.Z / 2 + 0.35f));
        Assert.True(covered >= t.Body.vertexCount * 0.9f, $"{t.Stats.Name}: only {covered} of {t.Body.vertexCount} vertices near a collider");
        Assert.True(t.Body.bounds.min.Y > 0.1f, "the body clears the ground");
    }

    [Fact]
    public void TheSixTrucksDifferInNameColourAndHandling()
    {
        var all = Enumerable.Range(0, TruckModels.Count).Select(TruckModels.Build).ToArray();
        Assert.Equal(6, all.Select(t => t.Stats.Name).Distinct().Count());
        Assert.All(all, t => Assert.False(string.IsNullOrWhiteSpace(t.Description)));
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++)
            {
                Color a = all[i].PaintColor, b = all[j].PaintColor;
                // Adds up the differences of the three channels: (0.5, 0.2, 0.1) against (0.45,
                // 0.25, 0.1) gives 0.1, too close to tell apart.
                float d = MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
                Assert.True(d > 0.15f, $"{all[i].Stats.Name} and {all[j].Stats.Name} share a colour");
            }
        foreach (var s in all.Select(t => t.Stats))
        {
            Assert.InRange(s.TopSpeedKmh, 60, 260);
            Assert.InRange(s.SecondsTo90Percent, 2, 25);
            Assert.InRange(s.Handling, 0, 1);
            Assert.InRange(s.Armour, 0, 1);
            Assert.InRange(s.MassKg, 500, 20000);
        }
        // a real spread on every bar, with heavier trucks tougher and slower to wind up
        var st = all.Select(t => t.Stats).ToArray();
        Assert.True(st.Max(s => s.TopSpeedKmh) / st.Min(s => s.TopSpeedKmh) >= 1.5f);
        Assert.True(st.Max(s => s.Handling) - st.Min(s => s.Handling) >= 0.5f);
        Assert.True(st.Max(s => s.Armour) - st.Min(s => s.Armour) >= 0.5f);
        // Once sorted by mass, comparing neighbours is enough to prove the order for all pairs.
        // Equal values pass, so two trucks may share an armour or wind-up figure.
        var byMass = st.OrderBy(s => s.MassKg).ToArray();
        for (int i = 1; i < byMass.Length; i++)
        {
            Assert.True(byMass[i].Armour >= byMass[i - 1].Armour, $"{byMass[i].Name} is heavier but weaker than {byMass[i - 1].Name}");
            Assert.True(byMass[i].SecondsTo90Percent >= byMass[i - 1].SecondsTo90Percent);
        }
        // distinct silhouettes: no two trucks share length and height
        var shapes = all.Select(t => (MathF.Round(t.Body.bounds.size.Z, 1), MathF.Round(t.Body.bounds.size.Y, 1))).Distinct().Count();
        // Sizes are rounded to 0.1 first, so 5.04 by 2.31 and 4.98 by 2.28 both become (5.0, 2.3)
        // and count as one shape. Sharing only the length or only the height is allowed.
        Assert.Equal(6, shapes);
    }

    [Fact]
    public void EachBuildGetsItsOwnMeshesWithTheSameShape()
    {
        var a = TruckModels.Build(2);
        var b = TruckModels.Build(2);
        Assert.NotSame(a.Body, b.Body);
        Assert.NotSame(a.Body.vertices, b.Body.vertices);
        Assert.Equal(a.Body.vertices, b.Body.vertices);
        Assert.Equal(a.Body.colors, b.Body.colors);
        // Writes into the first mesh's array. If the builds shared storage, the second would
        // change as well and the last assertion would fail.
        a.Body.vertices[0] += Vector3.UnitX;
        Assert.NotEqual(a.Body.vertices[0], b.Body.vertices[0]);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(9)]
    public void ANumberWithoutAModelGivesTruckZeroAndSaysSo(int number)
    {
        using var game = new TestGame();
        // Build is given no log, so it is run through the game, and its warning is then looked for
        // in that game's log.
        var t = game.Do(() => TruckModels.Build(number));
        Assert.Equal(0, t.Number);
        Assert.Contains(game.Context.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains($"truck number {number}"));
    }

    [Fact]
    public void BurningDarkensEveryVertexColourOfABody()
    {
        var t = TruckModels.Build(0);
        // A copy is needed because burning changes the body's own colours; without it the loop
        // could compare the new values with themselves.
        var before = t.Body.colors.ToArray();
        int version = t.Body.version;
        TruckModels.BurnColors(t.Body);
        Assert.True(t.Body.version > version);
        for (int i = 0; i < before.Length; i++)
        {
            float was = before[i].r + before[i].g + before[i].b, now = t.Body.colors[i].r + t.Body.colors[i].g + t.Body.colors[i].b;
            // A white vertex with sum 3 must drop below about 1.8. The small allowance lets a
            // black one, 0 before and after, pass the strict comparison.
            Assert.True(now < was * 0.6f + 1e-4f, $"colour {i}: {before[i]} -> {t.Body.colors[i]}");
        }
    }
}
