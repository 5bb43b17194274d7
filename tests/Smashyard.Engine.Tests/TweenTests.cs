/*
 * Checks tweens by running a game without a window for a set time and comparing the animated
 * values with ones worked out by hand. Setup supplies the game and a rect transform; tweens are
 * created inside g.Do, and RunSeconds then carries them forward. Times add up within a test, so a
 * later check depends on the earlier runs. Values caught in mid-flight are compared with a
 * tolerance, because time advances in frames, while end values must be exact. The ease curves are
 * also tested directly, and the allocation test drives the tween runner itself.
 */
using System.Numerics;
using Smashyard.Engine.Tweening;
using Smashyard.Engine.UI;
using Smashyard.Engine.Testing;

namespace Smashyard.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it, which the tests do with "using var _
    /// = g".
    /// </summary>
    private static (HeadlessGame g, RectTransform rt) Setup()
    {
        var g = new HeadlessGame();
        var rt = g.Do(() => new GameObject("e", rectTransform: true).rectTransform!);
        return (g, rt);
    }

    [Fact]
    public void DelayThenLinearProgressThenOneCompletion()
    {
        var (g, rt) = Setup();
        using var _ = g;
        int starts = 0, completes = 0;
        g.Do(() => Tween.AnchoredPosition(rt, new Vector2(100, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnStart(() => starts++).OnComplete(() => completes++));
        g.RunSeconds(0.4f);
        Assert.Equal(0, starts);
        Assert.Equal(0f, rt.anchoredPosition.X);
        // The delay does not count as progress: (1.0 - 0.5) / 1 gives one half, so X is 50.
        g.RunSeconds(0.6f); // 1.0 s: half way through the tween
        Assert.Equal(1, starts);
        Assert.Equal(50f, rt.anchoredPosition.X, 0.5f);
        g.RunSeconds(0.5f);
        Assert.Equal(100f, rt.anchoredPosition.X);
        Assert.Equal(1, completes);
        // Runs on past the end to show that the completion callback does not fire again.
        g.RunSeconds(0.5f);
        Assert.Equal(1, completes);
        Assert.False(g.Do(() => Tween.IsTweening(rt)));
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        var (g, rt) = Setup();
        using var _ = g;
        g.Do(() => Tween.AnchoredPosition(rt, new Vector2(0, 100), 1f));
        g.RunSeconds(0.5f);
        // OutQuad at half time is 1 - (1 - 0.5)² = 0.75; a linear default would give 50.
        Assert.Equal(75f, rt.anchoredPosition.Y, 0.5f);
    }

    /// <summary>
    /// Expected values follow from the curves: InOutQuad is 2t² in the first half, so 0.25 gives
    /// 0.125, and mirrors it in the second, so 0.75 gives 0.875. OutBounce at 0.5 lies in its
    /// second arc, 7.5625 × (0.5 - 6/11)² + 0.75 = 0.765625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void EaseCurves(Ease ease, float t, float expected) => Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 3);

    [Fact]
    public void EveryEaseStartsAtZeroEndsAtOneAndOnlyBackAndElasticOvershoot()
    {
        // Goes through the whole enum, so a newly added ease is tested as well and, if it rises
        // above one, has to join the list below.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
            float max = 0;
            for (int i = 1; i < 100; i++) max = MathF.Max(max, EaseFunctions.Evaluate(ease, i / 100f));
            bool overshoots = max > 1.0001f;
            // Reads as overshoots == (ease is one of the four): "is" binds tighter than "==", and
            // the "or"s belong to the pattern. The 0.0001 of slack in the limit absorbs rounding.
            Assert.True(overshoots == ease is Ease.OutBack or Ease.InOutBack or Ease.OutElastic or Ease.InOutElastic, $"{ease} max {max}");
        }
    }

    [Fact]
    public void EndlessLoopRestartsFromStartValueAndNeverCompletes()
    {
        var (g, rt) = Setup();
        using var _ = g;
        int completes = 0;
        g.Do(() =>
        {
            // The tween has to take its start from the current position, so this must come before
            // it. After 1.25 s the second round is a quarter done: 10 + 0.25 × 10 = 12.5.
            rt.anchoredPosition = new Vector2(10, 0);
            Tween.AnchoredPosition(rt, new Vector2(20, 0), 1f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completes++);
        });
        g.RunSeconds(1.25f);
        Assert.Equal(12.5f, rt.anchoredPosition.X, 0.2f);
        // Ten seconds are ten whole rounds, so the value must be the same again.
        g.RunSeconds(10f);
        Assert.Equal(12.5f, rt.anchoredPosition.X, 0.2f);
        Assert.Equal(0, completes);
        Assert.True(g.Do(() => Tween.IsTweening(rt)));
    }

    [Fact]
    public void FiniteYoyoLoopsComeBackAndCompleteOnce()
    {
        var (g, rt) = Setup();
        using var _ = g;
        int completes = 0;
        g.Do(() => Tween.AnchoredPosition(rt, new Vector2(100, 0), 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => completes++));
        // Half a second out and a quarter back leaves X at 50. A yoyo with two loops ends at its
        // start, 0, not at the target.
        g.RunSeconds(0.75f);
        Assert.Equal(50f, rt.anchoredPosition.X, 1f);
        g.RunSeconds(0.5f);
        Assert.Equal(0f, rt.anchoredPosition.X);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void RealTimeTweensRunWhileTheGameIsPausedAndScaledOnesWait()
    {
        using var g = new HeadlessGame();
        Transform a = null!, b = null!;
        g.Do(() =>
        {
            a = new GameObject("a").transform;
            b = new GameObject("b").transform;
            Time.timeScale = 0;
            Tween.Scale(a, 2f, 0.5f).SetUpdate(realTime: true);
            Tween.Scale(b, 2f, 0.5f);
        });
        // With timeScale at 0, only the real-time tween advances; the other has to keep its full
        // half second for later.
        g.RunSeconds(1f);
        Assert.Equal(2f, a.localScale.X);
        Assert.Equal(1f, b.localScale.X);
        g.Do(() => Time.timeScale = 1);
        g.RunSeconds(0.6f);
        Assert.Equal(2f, b.localScale.X);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void KillByTargetStopsOrCompletes(bool complete, int expectedCompletes)
    {
        var (g, rt) = Setup();
        using var _ = g;
        int completes = 0;
        CanvasGroup group = null!;
        g.Do(() =>
        {
            // The group sits on the same game object, but its tween's target is the component, not
            // rt, so killing by rt must count one tween and leave the fade running.
            group = rt.gameObject.AddComponent<CanvasGroup>();
            Tween.AnchoredPosition(rt, new Vector2(100, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
            Tween.Fade(group, 0f, 1f).SetEase(Ease.Linear);
        });
        g.RunSeconds(0.5f);
        int killed = g.Do(() => Tween.Kill(rt, complete));
        g.RunSeconds(0.25f);
        Assert.Equal(1, killed);
        Assert.Equal(expectedCompletes, completes);
        // Completing jumps to the end value and runs the callback; a plain kill leaves X where it
        // was at 0.5 s. The quarter second since then shows that nothing moves it further.
        Assert.Equal(complete ? 100f : 50f, rt.anchoredPosition.X, 1f);
        Assert.Equal(0.25f, group.alpha, 0.02f); // a tween on another target runs on
    }

    [Fact]
    public void TweenOfADestroyedTargetIsDropped()
    {
        var (g, rt) = Setup();
        using var _ = g;
        int completes = 0;
        g.Do(() => Tween.AnchoredPosition(rt, new Vector2(100, 0), 1f).OnComplete(() => completes++));
        g.RunSeconds(0.2f);
        g.Do(() => EngineObject.Destroy(rt.gameObject));
        // Runs past the tween's planned end, so a completion that was merely late would be
        // noticed.
        g.RunSeconds(1.5f);
        Assert.Equal(0, completes);
        Assert.Equal(0, g.Context.Tweens.ActiveCount);
    }

    [Fact]
    public void SequencePlaysInOrderRunsCallbacksAndLoopsFromTheStart()
    {
        var (g, rt) = Setup();
        using var _ = g;
        var log = new List<string>();
        // One round lasts 2.5 s: X from 0 to 1 s, the callback, Y from 1 to 2 s with the joined
        // scale ending at 1.5 s, then half a second of rest. The second move must start from where
        // the first one ended, not from where rt stood when the sequence was built.
        g.Do(() => Tween.Sequence()
            .Append(Tween.AnchoredPosition(rt, new Vector2(100, 0), 1f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("mid"))
            .Append(Tween.AnchoredPosition(rt, new Vector2(100, 100), 1f).SetEase(Ease.Linear))
            .Join(Tween.Scale(rt, 3f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .SetLoops(2).OnComplete(() => log.Add("done")));
        g.RunSeconds(0.5f);
        Assert.Equal(50f, rt.anchoredPosition.X, 0.5f);
        Assert.Equal(0f, rt.anchoredPosition.Y);
        Assert.Empty(log);
        g.RunSeconds(1f); // 1.5 s: second step half way, the joined scale done
        Assert.Equal(new[] { "mid" }, log);
        Assert.Equal(50f, rt.anchoredPosition.Y, 0.5f);
        Assert.Equal(3f, rt.localScale.X);
        g.RunSeconds(1.25f); // 2.75 s: second loop, a quarter into step one, back from its start
        Assert.Equal(25f, rt.anchoredPosition.X, 0.5f);
        Assert.Equal(0f, rt.anchoredPosition.Y, 0.5f);
        // Looping also has to put back the scale, which the second round has not reached yet.
        Assert.Equal(1f, rt.localScale.X);
        g.RunSeconds(2.5f);
        Assert.Equal(new[] { "mid", "mid", "done" }, log);
        Assert.Equal(new Vector2(100, 100), rt.anchoredPosition);
    }

    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        var (g, rt) = Setup();
        using var _ = g;
        g.Do(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                var go = new GameObject("t" + i, rectTransform: true);
                Tween.AnchoredPosition(go.rectTransform!, new Vector2(i, i), 5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                Tween.Scale(go.transform, 2f, 3f).SetUpdate(realTime: true);
            }
        });
        var runner = g.Context.Tweens;
        // Warm-up, so that one-time allocations fall before the measurement. Both flag values are
        // passed because the tweens are split between scaled and real time.
        for (int i = 0; i < 10; i++) { runner.Update(1 / 60f, false); runner.Update(1 / 60f, true); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // With the warm-up this makes 130 steps, about 2.2 s, less than the shortest tween's 3 s,
        // so no tween ends or turns back while bytes are counted. The counter covers only the
        // current thread, hence the direct calls.
        for (int i = 0; i < 120; i++) { runner.Update(1 / 60f, false); runner.Update(1 / 60f, true); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
