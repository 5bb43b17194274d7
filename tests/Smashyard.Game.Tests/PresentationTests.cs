/*
 * Tests two components that animate interface elements when shown: TweenManager, which slides,
 * scales and fades a panel, and CrossAppearance, which holds back a close button for a while and
 * then pops it in. Both helpers build the element inactive, so each test picks the moment it
 * starts by calling Show and then steps time to known points. The tests also separate real time
 * from game time by setting Time.timeScale to 0, and check what a second showing restarts.
 */
using System.Numerics;
using Smashyard.Engine.UI;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class PresentationTests
{
    /// <summary>An element under a canvas, inactive until shown, with a sound manager in the scene.</summary>
    private static (TestGame g, GameObject el, TweenManager tm) Element(Action<TweenManager> setup, bool group = false)
    {
        var g = new TestGame(install: false);
        var (el, tm) = g.Do(() =>
        {
            SoundManager.instance = new GameObject("Sound") { tag = "Sound" }.AddComponent<SoundManager>();
            var canvas = new GameObject("Canvas", rectTransform: true).AddComponent<Canvas>();
            var go = new GameObject("Panel", rectTransform: true);
            go.transform.SetParent(canvas.transform, false);
            // Deactivated before the tween component is added, so nothing plays until the test
            // shows the panel.
            go.SetActive(false);
            // An odd starting place, so a test can tell a coordinate that was left alone (37) from
            // one that was driven (50 becoming 0).
            go.rectTransform!.anchoredPosition = new Vector2(37, 50);
            if (group) go.AddComponent<CanvasGroup>();
            return (go, go.AddComponent(setup));
        });
        return (g, el, tm);
    }

    private static void Show(TestGame g, GameObject go, bool on = true) => g.Do(() => go.SetActive(on));

    [Fact]
    public void DefaultSlidesYFromZeroToZeroAndLeavesXAlone()
    {
        var (g, el, _) = Element(_ => { });
        // The tuple's parts cannot be declared with using, so this second name is what disposes
        // the game at the end of the test.
        using var _g = g;
        Show(g, el);
        for (int i = 0; i < 4; i++)
        {
            g.RunSeconds(0.3f);
            // Start and end Y both default to 0, so Y leaves 50 at once and stays at 0, while X
            // keeps its 37.
            Assert.Equal(new Vector2(37, 0), el.rectTransform!.anchoredPosition);
        }
    }

    [Fact]
    public void AnimationsRunOnRealTimeWhileTheGameIsPaused()
    {
        var (g, el, _) = Element(t => { t.isX = true; t.startX = -300; t.endX = 0; t.startY = 50; t.endY = 50; t.isScale = true; t.isFade = true; }, group: true);
        using var _g = g;
        g.Do(() => Time.timeScale = 0);
        Show(g, el);
        // No frame has run since Show, so the starting values must be applied on activation
        // itself; otherwise the panel would flash at its resting place.
        Assert.Equal(-300f, el.rectTransform!.anchoredPosition.X);
        Assert.Equal(2f, el.transform.localScale.X);
        Assert.Equal(1f, el.GetComponent<CanvasGroup>()!.alpha);
        g.RunSeconds(0.5f);
        // Half of the one-second slide from -300 to 0 gives -150; the last argument is a
        // tolerance.
        Assert.Equal(-150f, el.rectTransform.anchoredPosition.X, 1f); // linear by default
        g.RunSeconds(0.55f);
        Assert.Equal(new Vector2(0, 50), el.rectTransform.anchoredPosition);
        Assert.Equal(1f, el.transform.localScale.X);
        Assert.Equal(0f, el.GetComponent<CanvasGroup>()!.alpha);
    }

    /// <summary>
    /// Three cases: a plain slide sounds once at its end; a loop never ends, so it stays silent; a
    /// loop with the start sound whooshes once in all, not once per round.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]
    [InlineData(true, true, 1)]
    public void WhooshesOnCompletionOnlyWhenTheSlideEnds(bool loop, bool onStart, int expected)
    {
        var (g, el, tm) = Element(t => { t.startY = -100; t.endY = 0; t.isLoopable = loop; t.playSound = !onStart || loop; t.playSoundOnStart = onStart; t.positionDelay = 0.3f; });
        using var _g = g;
        Show(g, el);
        // Still inside the 0.3 s delay, so even the start sound must not have played.
        g.RunSeconds(0.2f);
        Assert.Equal(0, tm.whooshes);
        g.RunSeconds(5f);
        Assert.Equal(expected, tm.whooshes);
    }

    [Fact]
    public void ShowingAgainRestartsPositionAndScaleButNotARunningFade()
    {
        var (g, el, _) = Element(t => { t.startY = -200; t.endY = 0; t.isScale = true; t.isFade = true; t.fadeDelay = 0; t.duration = 1f; }, group: true);
        using var _g = g;
        Show(g, el);
        g.RunSeconds(0.6f);
        Show(g, el, false);
        Show(g, el);
        Assert.Equal(-200f, el.rectTransform!.anchoredPosition.Y);
        Assert.Equal(2f, el.transform.localScale.X);
        // Hiding stops the old slide and scale but not the old fade, so two fades run beside one
        // new slide and one new scale.
        Assert.Equal(4, g.Context.Tweens.ActiveCount); // the new slide and scale, and both fades
        g.RunSeconds(0.5f); // the first slide would be over by now; the new one is half way
        Assert.Equal(-100f, el.rectTransform.anchoredPosition.Y, 2f);
        // Halfway through, easing out leaves a quarter of the way from 2 to 1: 1 + 0.5 * 0.5 =
        // 1.25, where a linear run would give 1.5.
        Assert.Equal(1.25f, el.transform.localScale.X, 0.02f); // scale eases out (the default)
    }

    [Fact]
    public void FadeWithoutACanvasGroupDoesNothing()
    {
        var (g, el, _) = Element(t => { t.isPosition = false; t.isFade = true; });
        using var _g = g;
        Show(g, el);
        g.RunSeconds(0.5f);
        Assert.Null(el.GetComponent<CanvasGroup>());
        // The missing group is neither added nor treated as an error; no tween is started, and
        // with sliding off the panel keeps its place.
        Assert.Equal(0, g.Context.Tweens.ActiveCount);
        Assert.Equal(new Vector2(37, 50), el.rectTransform!.anchoredPosition);
    }

    private static (TestGame g, GameObject cross, Image img) Cross()
    {
        var g = new TestGame(install: false);
        var (go, img) = g.Do(() =>
        {
            var go = new GameObject("Close", rectTransform: true);
            go.SetActive(false);
            var img = go.AddComponent<Image>();
            go.AddComponent<Button>();
            // A one-second wait, which the step times in the tests below are chosen around.
            go.AddComponent<CrossAppearance>(c => c.TimeOfAppearing = 1f);
            return (go, img);
        });
        return (g, go, img);
    }

    [Fact]
    public void CrossAppearsAfterItsRealTimeWaitAndPopsInOnGameTime()
    {
        var (g, cross, img) = Cross();
        using var _g = g;
        Show(g, cross);
        g.Frames(2);
        Assert.False(img.enabled);
        Assert.Equal(0f, cross.transform.localScale.X);
        // With the two frames above this comes to just under the 1 s wait; the next 0.2 s crosses
        // it.
        g.RunSeconds(0.9f);
        Assert.False(img.enabled);
        g.RunSeconds(0.2f);
        Assert.True(img.enabled);
        g.RunSeconds(0.8f);
        Assert.Equal(1f, cross.transform.localScale.X);
    }

    [Fact]
    public void PausedCrossIsEnabledOnTimeButStaysSmallUntilTheGameRuns()
    {
        var (g, cross, img) = Cross();
        using var _g = g;
        // A scale of 0.4 is neither of the values the animation passes through at its ends, 0 and
        // 1, so any movement during the pause would show.
        g.Do(() => { cross.transform.localScale = new Vector3(0.4f, 0.4f, 0.4f); Time.timeScale = 0; });
        Show(g, cross);
        g.RunSeconds(3f);
        Assert.True(img.enabled);
        Assert.Equal(0.4f, cross.transform.localScale.X); // no game time: neither shrink nor pop has moved
        g.Do(() => Time.timeScale = 1);
        g.RunSeconds(0.1f);
        // Once game time runs, the cross first shrinks from 0.4 and only then pops up to full
        // size.
        Assert.True(cross.transform.localScale.X < 0.4f);
        g.RunSeconds(0.8f);
        Assert.Equal(1f, cross.transform.localScale.X);
    }

    [Fact]
    public void ShowingTheCrossAgainRestartsItsWait()
    {
        var (g, cross, img) = Cross();
        using var _g = g;
        Show(g, cross);
        g.RunSeconds(0.7f);
        Show(g, cross, false);
        Show(g, cross);
        // By now 1.4 s have passed since the first showing but only 0.7 s since the second, so a
        // wait that had not restarted would have enabled the image. The next 0.4 s brings the new
        // wait to 1.1 s.
        g.RunSeconds(0.7f);
        Assert.False(img.enabled);
        g.RunSeconds(0.4f);
        Assert.True(img.enabled);
    }
}
