using System.Numerics;
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Tests;

public class StateBufferTests
{
    private static Pose At(float x, float vx) => new(new(x, 0, 0), Quaternion.Identity, new(vx, 0, 0), default);

    [Theory]
    [InlineData(1.15, 5.0f)]   // shown 0.1 s behind: halfway between the samples at 1.0 and 1.1
    [InlineData(1.2, 10.0f)]   // exactly the newest sample
    [InlineData(1.3, 12.0f)]   // 0.1 s past the newest: along the sent velocity
    [InlineData(9.0, 15.0f)]   // extrapolation stops after a quarter second
    [InlineData(0.5, 0.0f)]    // before the oldest: the oldest
    public void ShowsRemoteCopiesALittleBehindAndExtrapolatesBriefly(double now, float expectedX)
    {
        var b = new StateBuffer();
        b.Add(1, 1.0, At(0, 20));
        b.Add(2, 1.1, At(10, 20));
        Assert.True(b.Sample(now, out var p));
        Assert.Equal(expectedX, p.Position.X, 3);
        Assert.Equal(20, p.Velocity.X);
    }

    [Fact]
    public void LateSamplesAreDroppedAcrossTheSequenceWrap()
    {
        var b = new StateBuffer();
        b.Add(65535, 1.0, At(0, 0));
        b.Add(0, 1.1, At(1, 0));
        b.Add(65534, 1.2, At(99, 0));
        Assert.Equal(2, b.Count);
        Assert.True(b.Sample(5, out var p));
        Assert.Equal(1, p.Position.X);
    }
}
