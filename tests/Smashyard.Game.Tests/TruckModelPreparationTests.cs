using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class TruckModelPreparationTests
{
    [Fact]
    public void ModelsBuiltAheadAreHandedOutOnceSoNoTwoTrucksShareABody()
    {
        using var t = new TestGame();
        TruckModels.Prepare(t.Context);
        // give the workers time to finish, without depending on it: a model not ready yet is built on the spot
        for (int i = 0; i < 100; i++) t.Frames(1);
        var taken = t.Do(() => Enumerable.Range(0, TruckModels.Count).SelectMany(n => new[] { TruckModels.Take(n), TruckModels.Take(n) }).ToList());
        Assert.Equal(TruckModels.Count * 2, taken.Select(m => m.Body).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.All(taken, m => Assert.True(m.Body.vertexCount > 1000));
        Assert.Equal(Enumerable.Range(0, TruckModels.Count).SelectMany(n => new[] { n, n }), taken.Select(m => m.Number));
    }
}
