using Smashyard.Engine.Testing;

namespace Smashyard.Engine.Tests;

/// <summary>The harness's trail: what a failed test prints of the steps its game took.</summary>
public class HarnessTrailTests
{
    [Fact]
    public void StepsAreKeptInOrderWithTheirFrameAndScene()
    {
        using var g = new HeadlessGame();
        g.Context.Scenes.Register("S", _ => new GameObject("x"));
        g.LoadScene("S");
        g.Frames(1); g.Frames(1); g.Frames(1);
        Assert.Throws<InvalidOperationException>(() => g.Press("Nope"));
        g.Key(KeyCode.Space);
        Assert.False(g.RunUntil(() => g.Find("y") is not null, 0.1f));
        g.Note("checking the score");

        var lines = g.Trail.Split('\n');
        Assert.Equal("steps taken (6, at frame 12 now):", lines[0]);
        Assert.Equal(new[]
        {
            "0  load \"S\"   [in no scene yet]",
            "1  3 frames   [in S]",                // single frames in a row read as one step
            "4  press \"Nope\"",                    // the step that failed is the last one before it
            "4  key Space",
            "6  until g.Find(\"y\") is not null: NOT met within 0.1 s",
            "12  note: checking the score",
        }, lines.Skip(1).Select(l => l.Trim()));
    }

    [Fact]
    public void ALongTestKeepsItsLastSteps()
    {
        using var g = new HeadlessGame();
        for (int i = 0; i < 60; i++) g.Note("step " + i);
        var lines = g.Trail.Split('\n');
        Assert.Equal("steps taken (60, at frame 0 now): the first 12 are not kept", lines[0]);
        Assert.Equal(49, lines.Length);
        Assert.EndsWith("note: step 12   [in no scene yet]", lines[1]);
        Assert.EndsWith("note: step 59", lines[^1]);
    }
}
