using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class PresentationGalleryTests
{
    [Fact]
    public void MainMenuGalleryBuildsCleanlyAndItsControlsWork()
    {
        using var g = new TestGame();
        // The gallery no longer stands in for the main menu; it is opened under a name of its own.
        g.LoadScene("Gallery");
        g.RunSeconds(1f);
        Assert.Empty(g.LogErrors);
        Assert.True(g.Do(() => Camera.main is not null));
        g.Press("WatchVideo");
        Assert.Equal("12,800", g.TextOf("Value")); // coin amounts are grouped on every screen
        Assert.Throws<InvalidOperationException>(() => g.Press("Locked"));
        g.Key(KeyCode.DownArrow);
        Assert.NotNull(g.Context.UI.selected);
        var rect = g.Do(() => g.FindOrFail("Title").rectTransform!.GetScreenRect(1280, 720));
        Assert.InRange(rect.center.X, 639f, 641f);
        Assert.True(rect.yMin >= 0 && rect.yMax < 140);
    }

    [Fact]
    public void BusyMenuFramesAllocateNothingOnceSettled()
    {
        using var g = new TestGame();
        // The gallery no longer stands in for the main menu; it is opened under a name of its own.
        g.LoadScene("Gallery");
        g.Context.Input.mousePosition = new System.Numerics.Vector2(190, 290); // hovering a button
        g.RunSeconds(2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
