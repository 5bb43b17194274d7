/*
 * Drives Animation components and samples AnimationClips inside a HeadlessGame to check poses,
 * wrapping, events and time scaling. Setup builds a game with one two-second clip whose events add
 * their names to a list, so a test can compare the firing order as well as the pose. Changes to
 * engine objects go through g.Do; Frames and RunSeconds let the game move the playhead, while
 * Advance moves it by a given amount. Each test disposes the games it creates.
 */
using System.Numerics;
using Smashyard.Engine.Testing;

namespace Smashyard.Engine.Tests;

public class RenderingAnimationTests
{
    /// <summary>
    /// The clip moves x from 0 to 20 in two seconds, so with linear interpolation the pose gives
    /// away the playhead: x = 15 means 1.5 s. The event callbacks capture the returned list and
    /// fill it as they run. The caller must dispose g.
    /// </summary>
    private static (HeadlessGame g, Animation anim, List<string> fired) Setup(AnimationWrap wrap, AnimationInterpolation interp = AnimationInterpolation.Linear, bool unscaled = false)
    {
        var g = new HeadlessGame();
        var fired = new List<string>();
        var anim = g.Do(() =>
        {
            var clip = new AnimationClip("fly") { wrapMode = wrap, interpolation = interp }
                .AddPosition(2, new Vector3(20, 0, 0))      // added out of order on purpose
                .AddPosition(0, Vector3.Zero)
                .AddRotation(0, Quaternion.Identity)
                .AddRotation(2, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2))
                .AddEvent(0, () => fired.Add("start"))
                .AddEvent(1, () => fired.Add("mid"))
                .AddEvent(2, () => fired.Add("end"));
            var a = new GameObject("cam").AddComponent<Animation>(x => { x.useUnscaledTime = unscaled; x.AddClip(clip); });
            return a;
        });
        return (g, anim, fired);
    }

    [Fact]
    public void OncePlaysThroughPosesAndStopsAtTheEnd()
    {
        var (g, anim, fired) = Setup(AnimationWrap.Once);
        using var _ = g;
        g.Frames(1); // Start plays the default clip
        Assert.True(anim.isPlaying);
        Assert.Equal(new[] { "start" }, fired);
        // The frame above may already have moved the playhead, so only the remainder up to 1 s is
        // added.
        g.Do(() => anim.Advance(1f - anim.time));
        var p = anim.transform.localPosition;
        Assert.Equal(10f, p.X, 3);
        var yaw = Vector3.Transform(-Vector3.UnitZ, anim.transform.localRotation);
        Assert.Equal(-MathF.Sqrt(0.5f), yaw.X, 3);     // halfway through the quarter turn
        Assert.Equal(new[] { "start", "mid" }, fired);
        // From 1 s, two more seconds overrun the 2 s clip, so the pose must hold at the last key
        // and "end" must fire just once.
        g.RunSeconds(2f);
        Assert.False(anim.isPlaying);
        Assert.Equal(20f, anim.transform.localPosition.X, 3);
        Assert.Equal(new[] { "start", "mid", "end" }, fired);
    }

    /// <summary>
    /// After 5.5 s, Loop is 1.5 s into its third pass (5.5 - 4), so x = 15. PingPong repeats every
    /// 4 s and is also at 1.5 s; at 2.5 s it is on the way back, 4 - 2.5 = 1.5. At a Loop seam both
    /// "end" and "start" fire, at a PingPong turn only the one event there.
    /// </summary>
    [Theory]
    [InlineData(AnimationWrap.Loop, 5.5f, 15f, "start mid end start mid end start mid")]
    [InlineData(AnimationWrap.PingPong, 5.5f, 15f, "start mid end mid start mid")]
    [InlineData(AnimationWrap.PingPong, 2.5f, 15f, "start mid end")]
    [InlineData(AnimationWrap.Once, 5.5f, 20f, "start mid end")]
    public void WrapModesMoveThePlayheadAndFireEachEventOncePerPass(AnimationWrap wrap, float seconds, float x, string events)
    {
        var (g, anim, fired) = Setup(wrap);
        using var _ = g;
        g.Do(() => anim.Play("fly"));
        // one big step and many small ones must agree
        g.Do(() => anim.Advance(seconds));
        Assert.Equal(x, anim.transform.localPosition.X, 2);
        Assert.Equal(events, string.Join(' ', fired));

        var (g2, anim2, fired2) = Setup(wrap);
        using var __ = g2;
        // Rounding keeps a product just below a whole number from losing a step: 5.5 s gives 55
        // steps of 0.1 s.
        g2.Do(() => { anim2.Play("fly"); for (int i = 0; i < (int)MathF.Round(seconds * 10); i++) anim2.Advance(0.1f); });
        Assert.Equal(x, anim2.transform.localPosition.X, 2);
        Assert.Equal(events, string.Join(' ', fired2));
    }

    [Fact]
    public void ScaledTimeByDefaultUnscaledOnRequest()
    {
        var (g, anim, _) = Setup(AnimationWrap.Once);
        using var _g = g;
        var (g2, real, _) = Setup(AnimationWrap.Once, unscaled: true);
        using var _g2 = g2;
        g.Do(() => Time.timeScale = 0);
        g2.Do(() => Time.timeScale = 0);
        g.RunSeconds(1f);
        g2.RunSeconds(1f);
        Assert.Equal(0f, anim.time);
        // The range leaves room for whole frames not adding up to exactly one second.
        Assert.InRange(real.time, 0.95f, 1.05f);
    }

    [Fact]
    public void SmoothPassesThroughKeysAndStopCallbacksAreSafe()
    {
        var clip = new AnimationClip("path") { interpolation = AnimationInterpolation.Smooth }
            .AddPosition(0, Vector3.Zero).AddPosition(1, new Vector3(10, 0, 0)).AddPosition(2, new Vector3(10, 0, 10)).AddPosition(3, new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(10, 0, 0), clip.SamplePosition(1f));
        Assert.Equal(new Vector3(10, 0, 10), clip.SamplePosition(2f));
        // Keys 1 and 2 both have x = 10, so linear interpolation would give exactly 10 here.
        var mid = clip.SamplePosition(1.5f);
        Assert.True(mid.X > 10f);                    // bends outward through the corner instead of cutting it
        Assert.Equal(Vector3.Zero, clip.SamplePosition(-1f));
        Assert.Equal(new Vector3(0, 0, 10), clip.SamplePosition(9f));

        using var g = new HeadlessGame();
        var calls = 0;
        var anim = g.Do(() => new GameObject("a").AddComponent<Animation>());
        var c2 = new AnimationClip("c") { wrapMode = AnimationWrap.Loop }.AddPosition(0, Vector3.Zero).AddPosition(1, Vector3.One);
        // Advancing 3 s crosses 0.5 s three times in this one-second loop. The Stop inside the
        // callback must end the step at once: a later event of the same pass would make calls 101,
        // a further pass 2.
        c2.AddEvent(0.5f, () => { calls++; anim.Stop(); }).AddEvent(0.6f, () => calls += 100).AddEvent(0.7f, () => throw new InvalidOperationException("boom"));
        g.Do(() => { anim.Play(c2); anim.Advance(3f); });
        Assert.Equal(1, calls);
        Assert.False(anim.isPlaying);
        var anim2 = g.Do(() => new GameObject("b").AddComponent<Animation>());
        var c3 = new AnimationClip("c3").AddPosition(0, Vector3.Zero).AddPosition(1, Vector3.One).AddEvent(0.2f, () => throw new InvalidOperationException("boom"));
        // The event at 0.2 s throws in the middle of this step; the exception must end up in the
        // log and the pose must still reach the last key.
        g.Do(() => { anim2.Play(c3); anim2.Advance(2f); });
        Assert.Equal(Vector3.One, anim2.transform.localPosition);   // a failing event does not stop the clip
        Assert.True(g.LogContains("boom"));
        Assert.False(g.Do(() => anim2.Play("missing")));
    }
}
