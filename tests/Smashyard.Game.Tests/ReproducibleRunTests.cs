using System.Diagnostics;
using Smashyard.SettingsStress;

namespace Smashyard.Game.Tests;

/// <summary>
/// A seeded run repeats exactly in another process, not only in this one: hash seeds, object hash codes and the
/// order the physics engine finds contacts in all differ from one process to the next, and none may reach the game.
/// </summary>
public class ReproducibleRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "smashyard-repro-" + Guid.NewGuid().ToString("N"));

    public ReproducibleRunTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Two processes run the same seeded derby at 1/60 s frames and print every truck's (or crate's) position and velocity
    /// (to 1e-4) each frame. Twelve AI trucks ramming one another pile up within a few seconds; the arena scene
    /// runs the game's own opponents, hazards and pick-ups; in the pile, crates heap up, sleep and are woken by more.
    /// </summary>
    [Theory]
    [InlineData("12", 360, 1)]
    [InlineData("12", 360, 2)]
    [InlineData("TestArena", 600, 1)]
    [InlineData("pile", 600, 1)]
    public void TwoProcessesRunningTheSameSeededDerbyAgreeFrameByFrame(string derby, int frames, int seed)
    {
        var runs = new[] { Start("a", derby, frames, seed), Start("b", derby, frames, seed) };
        var (a, b) = (Finish(runs[0]), Finish(runs[1]));

        Assert.Equal(frames, a.Length);
        Assert.Equal(frames, b.Length);
        for (int f = 0; f < frames; f++)
        {
            if (a[f] == b[f]) continue;
            var (x, y) = (a[f].Split(' '), b[f].Split(' '));
            int field = Enumerable.Range(1, x.Length - 1).First(i => i >= y.Length || x[i] != y[i]) - 1;
            Assert.Fail($"the runs part at frame {f + 1}: body {field / 2}'s {(field % 2 == 0 ? "position" : "velocity")} " +
                $"is {x[field + 1]} in one and {(field + 1 < y.Length ? y[field + 1] : "missing")} in the other");
        }
    }

    private Process Start(string name, string derby, int frames, int seed)
    {
        var profile = Path.Combine(dir, name);
        Directory.CreateDirectory(profile);
        var info = new ProcessStartInfo(StressChild.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Smashyard.DerbyDigest.dll"), profile, frames.ToString(), seed.ToString(), derby })
            info.ArgumentList.Add(arg);
        return Process.Start(info)!;
    }

    /// <summary>The child's lines, one a frame; it must end by itself well within the guard (no speed goal).</summary>
    private static string[] Finish(Process p)
    {
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
            {
                p.Kill();
                Assert.Fail("the derby child did not finish");
            }
            Assert.True(p.ExitCode == 0, $"the derby child failed ({p.ExitCode}): {errors.Result}");
            return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
    }
}
