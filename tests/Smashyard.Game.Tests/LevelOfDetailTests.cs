using Smashyard.Game.Content;

namespace Smashyard.Game.Tests;

public class LevelOfDetailTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void Wheels_have_coarser_stand_ins_for_distance(int truck)
    {
        var wheel = TruckModels.Build(truck).Wheel;
        Assert.Equal(2, wheel.lodMeshes.Length);
        Assert.Equal(wheel.lodMeshes.Length, wheel.lodDistances.Length);
        int full = wheel.triangles.Length, far = wheel.lodMeshes[0].triangles.Length, distant = wheel.lodMeshes[1].triangles.Length;
        Assert.True(far <= full / 2 + 64 && distant <= far / 2 + 64, $"{full} / {far} / {distant} triangles");
        // the chase camera sits a few metres behind the truck: its own wheels stay at full detail there
        Assert.True(wheel.lodDistances[0] >= 12f);
    }

    [Fact]
    public void The_crowd_comes_in_sections_each_with_a_lighter_far_look()
    {
        var crowd = ArenaBuilder.Build().VisualParts.Where(p => p.Name.StartsWith("crowd", StringComparison.Ordinal)).ToList();
        Assert.True(crowd.Count >= 12, $"{crowd.Count} crowd sections");
        Assert.All(crowd, p =>
        {
            Assert.Single(p.Mesh.lodMeshes);
            Assert.True(p.Mesh.lodMeshes[0].triangles.Length < p.Mesh.triangles.Length * 0.6, p.Name);
            Assert.True(MathF.Max(p.Mesh.bounds.size.X, p.Mesh.bounds.size.Z) < 20f, p.Name);
        });
    }
}
