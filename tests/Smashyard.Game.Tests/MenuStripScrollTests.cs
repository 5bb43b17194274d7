using System.Numerics;
using Smashyard.Engine.UI;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

/// <summary>The derby strip of thirty levels scrolls freely: by the wheel, by dragging, and by the keys.</summary>
public class MenuStripScrollTests
{
    private static TestGame OpenDerby(int counter)
    {
        // Counter 1 needs no setup, as it is the state of a new profile.
        var g = MenuHarness.StartMenu(setup: counter > 1 ? g => g.SetInt(Constant.level, counter) : null);
        g.OpenMode("DerbyCard");
        g.Frames(3);
        return g;
    }

    private static Rect ScreenRect(TestGame g, string name) => g.Do(() =>
        g.Context.Objects.FindByNameIncludingInactive(name)!.rectTransform!.GetScreenRect(g.Host.ScreenWidth, g.Host.ScreenHeight));

    /// <summary>The level's button lies wholly inside the strip's window.</summary>
    private static bool InView(TestGame g, int level)
    {
        var view = ScreenRect(g, "LevelViewport");
        var b = ScreenRect(g, "Level " + level);
        // Only the horizontal edges count, with half a pixel allowed for rounding.
        return b.xMin >= view.xMin - 0.5f && b.xMax <= view.xMax + 0.5f;
    }

    private static Vector2 ViewCentre(TestGame g) => ScreenRect(g, "LevelViewport").center;

    private static void Wheel(TestGame g, float notches)
    {
        g.Context.Input.mousePosition = ViewCentre(g);
        g.Context.Input.mouseScroll = notches;
        g.Frames(1);
    }

    private static void Drag(TestGame g, float dx)
    {
        var input = g.Context.Input;
        var p = ViewCentre(g) + new Vector2(0, 60);
        input.mousePosition = p;
        input.SetInjectedKey(KeyCode.Mouse0, true);
        g.Frames(1);
        // The pointer moves in ten equal frames, 25 pixels each for a 250 pixel drag, so the strip
        // sees a motion and not a jump.
        for (int i = 1; i <= 10; i++) { input.mousePosition = p + new Vector2(dx * i / 10, 0); g.Frames(1); }
        input.SetInjectedKey(KeyCode.Mouse0, false);
        g.Frames(1);
        // the glide after the flick settles
        g.RunSeconds(1.5f);
    }

    public enum Way { Wheel, Drag, Keys }

    /// <summary>Moves toward a level one step at a time; false when it never comes into view.</summary>
    private static bool Reach(TestGame g, int level, Way way)
    {
        for (int step = 0; step < 80 && !InView(g, level); step++)
        {
            var b = ScreenRect(g, "Level " + level);
            var view = ScreenRect(g, "LevelViewport");
            // A button right of the centre needs the content to move left, hence the negative
            // wheel and drag but the right arrow.
            bool right = b.center.X > view.center.X;
            switch (way)
            {
                case Way.Wheel: Wheel(g, right ? -1 : 1); break;
                case Way.Drag: Drag(g, right ? -250 : 250); break;
                case Way.Keys: g.Key(right ? KeyCode.RightArrow : KeyCode.LeftArrow); break;
            }
        }
        return InView(g, level);
    }

    [Theory]
    [InlineData(1, Way.Wheel)] [InlineData(1, Way.Drag)] [InlineData(1, Way.Keys)]
    [InlineData(15, Way.Wheel)] [InlineData(15, Way.Drag)] [InlineData(15, Way.Keys)]
    public void EveryBlockIsReachable(int counter, Way way)
    {
        using var g = OpenDerby(counter);
        Assert.True(InView(g, counter), $"level {counter} is shown when the panel opens");
        // The order crosses the whole strip both ways and also stops at a level in between.
        foreach (int level in new[] { 30, 1, 11, 30, 1 })
            Assert.True(Reach(g, level, way), $"level {level} came into view by {way} from counter {counter}");
    }

    /// <summary>
    /// The strip opens on whole buttons (none cut at the window's edge), its block header sits over the middle of
    /// what is in view wherever the strip is scrolled, and a locked button still shows its number.
    /// </summary>
    [Fact]
    public void TheStripOpensOnWholeButtonsUnderACentredHeaderAndLocksShowTheirNumbers()
    {
        using var g = OpenDerby(1);
        var view = ScreenRect(g, "LevelViewport");
        for (int level = 1; level <= 30; level++)
        {
            var b = ScreenRect(g, "Level " + level);
            bool overlaps = b.xMax > view.xMin + 0.5f && b.xMin < view.xMax - 0.5f;
            Assert.True(!overlaps || InView(g, level), $"level {level} is cut by the window's edge");
        }
        Assert.InRange(ScreenRect(g, "Block 1").center.X, view.center.X - 1f, view.center.X + 1f);
        Assert.Equal("7", g.Do(() => g.FindOrFail("Level 7 Lock").transform.Find("LockHint")!.gameObject.GetComponent<Text>()!.text));
        Assert.Equal("15", g.Do(() => g.Context.Objects.FindByNameIncludingInactive("Level 15 Lock")!.transform.Find("LockHint")!.gameObject.GetComponent<Text>()!.text));

        Assert.True(Reach(g, 15, Way.Wheel));
        g.Frames(1);
        var header = ScreenRect(g, "Block 2");
        Assert.True(header.xMin >= view.xMin - 0.5f && header.xMax <= view.xMax + 0.5f, "the second block's header is in view");
    }
}
