/*
 * Lets the menu settle, either untouched or with a mode opened, then requires 120 further frames
 * to allocate no managed memory.
 */
namespace Smashyard.Game.Tests;

public class MenuSteadyStateTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("DerbyCard")]
    [InlineData("FreeModeCard")]
    public void SettledMenuFramesAllocateNothing(string? open)
    {
        using var g = MenuHarness.StartMenu();
        if (open is not null) g.OpenMode(open);
        g.Context.Input.mousePosition = new System.Numerics.Vector2(640, 400);
        g.RunSeconds(8f); // ads loaded and shown, the first interstitial still up, camera switching targets
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Frames(120);
        // The counter covers this thread only; allocations on others are not seen.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
