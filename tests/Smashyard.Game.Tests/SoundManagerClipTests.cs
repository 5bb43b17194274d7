/*
 * Checks the samples of the synthesised clips and the lookups that hand them out. The sample tests
 * share one static library, warmed up once, so the synthesis is not repeated for each row. The
 * lookup test makes a library of its own, because it must see a clip before anything has been
 * synthesised.
 */
using Smashyard.Game.Content.Audio;

namespace Smashyard.Game.Tests;

/// <summary>The synthesised clips behind the sound manager and the trucks: audible, in range, and loops that join.</summary>
public class SoundManagerClipTests
{
    private static readonly ClipLibrary Library = MakeLibrary();

    private static ClipLibrary MakeLibrary()
    {
        var lib = new ClipLibrary();
        lib.WarmUp();
        return lib;
    }

    /// <summary>
    /// Single also fails when two clips share a name.
    /// </summary>
    private static AudioClip Get(string name) => Library.All.Single(c => c.name == name);

    public static TheoryData<string> AllClips() => new(new ClipLibrary().Names);

    [Theory]
    [MemberData(nameof(AllClips))]
    public void EveryClipIsAudibleAndInRange(string name)
    {
        var clip = Get(name);
        var s = clip.GetSamples();
        Assert.Null(clip.GenerationError);
        Assert.Equal(clip.samples * clip.channels, s.Length);
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        // The root mean square is the average loudness: the lower bound catches a clip that is
        // nearly silent though its peaks are in range.
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.InRange(rms, 0.02, 0.5);
    }

    [Theory]
    [InlineData(ClipLibrary.MenuMusic, 20f)]
    [InlineData(ClipLibrary.GameplayMusic, 20f)]
    [InlineData(ClipLibrary.CrowdMurmur, 4f)]
    [InlineData(ClipLibrary.CrowdCheer, 4f)]
    [InlineData(ClipLibrary.CrowdChant, 4f)]
    [InlineData(ClipLibrary.CrowdRoar, 4f)]
    [InlineData(ClipLibrary.EngineLoop, 0.5f)]
    [InlineData(ClipLibrary.RunLoop, 0.5f)]
    public void LoopsAreLongEnoughAndJoinWithoutAJump(string name, float minSeconds)
    {
        var clip = Get(name);
        Assert.True(clip.length >= minSeconds, $"{name} is {clip.length} s");
        var s = clip.GetSamples();
        int ch = clip.channels;
        double meanStep = 0;
        // Samples of the channels alternate, so the previous sample of the same channel is ch
        // places back.
        for (int i = ch; i < s.Length; i++) meanStep += Math.Abs(s[i] - s[i - ch]);
        meanStep /= s.Length - ch;
        // The first sample of a channel is compared with its last: in a stereo clip of 10 samples,
        // channel 1 compares s[1] with s[9]. The allowed jump is relative to the clip's own mean
        // step, so a noisy loop may jump further than a smooth one.
        for (int c = 0; c < ch; c++)
            Assert.True(Math.Abs(s[c] - s[s.Length - ch + c]) <= 4 * meanStep, $"{name} jumps at the loop point on channel {c}");
    }

    [Fact]
    public void TrucksFindTheirEngineAndCrashesByName()
    {
        var lib = new ClipLibrary();
        Assert.Same(lib.Get(ClipLibrary.EngineLoop), lib.EngineClip);
        var crashes = Enumerable.Range(0, ClipLibrary.CrashCount).Select(lib.CrashClip).ToArray();
        Assert.Equal(crashes.Length, crashes.Distinct().Count());
        Assert.Same(crashes[0], lib.CrashClip(ClipLibrary.CrashCount)); // any number folds into the variants
        // In C# -1 % n stays -1, so reaching the last variant takes a fold that wraps negative
        // numbers round.
        Assert.Same(crashes[^1], lib.CrashClip(-1));
        Assert.Null(lib.Get("no such clip"));
        Assert.False(lib.EngineClip.isReady); // nothing is synthesised until something needs the samples
    }
}
