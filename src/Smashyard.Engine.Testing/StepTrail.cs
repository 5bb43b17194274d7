using System.Globalization;
using System.Text;

namespace Smashyard.Engine.Testing;

internal enum StepKind { Load, Press, Key, Hold, Frames, Wait, UntilMet, UntilNotMet, Note }

/// <summary>
/// The last steps a test took through a game, each with the frame it began at and the scene then open. Kept in a
/// ring of value entries, so recording costs no allocation (tests measure frames that must allocate nothing).
/// </summary>
internal sealed class StepTrail
{
    public const int Capacity = 48;

    private readonly record struct Step(StepKind Kind, string? Subject, float Amount, string Scene, int AtFrame);

    private readonly Step[] ring = new Step[Capacity];
    private int count; // every step ever added; the ring keeps the last Capacity of them

    /// <summary>Frames the game has run through the harness.</summary>
    public int FramesRun;

    /// <summary>Adds a step that began at <paramref name="atFrame"/> in <paramref name="scene"/>.</summary>
    public void Add(StepKind kind, string? subject, float amount, string scene, int atFrame)
    {
        // Runs of single frames (a test stepping frame by frame) read as one step.
        if (kind == StepKind.Frames && count > 0)
        {
            ref var last = ref ring[(count - 1) % Capacity];
            if (last.Kind == StepKind.Frames && last.Scene == scene && last.AtFrame + (int)last.Amount == atFrame)
            {
                last = last with { Amount = last.Amount + amount };
                return;
            }
        }
        ring[count % Capacity] = new Step(kind, subject, amount, scene, atFrame);
        count++;
    }

    public string Format()
    {
        var sb = new StringBuilder();
        int first = Math.Max(0, count - Capacity);
        sb.Append(CultureInfo.InvariantCulture, $"steps taken ({count}, at frame {FramesRun} now):");
        if (first > 0) sb.Append(CultureInfo.InvariantCulture, $" the first {first} are not kept");
        string? scene = null;
        for (int i = first; i < count; i++)
        {
            var s = ring[i % Capacity];
            sb.Append('\n').Append(CultureInfo.InvariantCulture, $"  {s.AtFrame,6}  ").Append(Describe(s));
            if (s.Scene != scene) sb.Append("   [in ").Append(s.Scene.Length > 0 ? s.Scene : "no scene yet").Append(']');
            scene = s.Scene;
        }
        return sb.ToString();
    }

    private static string Describe(in Step s) => s.Kind switch
    {
        StepKind.Load => $"load \"{s.Subject}\"",
        StepKind.Press => $"press \"{s.Subject}\"",
        StepKind.Key => $"key {s.Subject}",
        StepKind.Hold => string.Create(CultureInfo.InvariantCulture, $"hold {s.Subject} for {s.Amount:0.###} s"),
        StepKind.Frames => s.Amount == 1 ? "1 frame" : string.Create(CultureInfo.InvariantCulture, $"{s.Amount:0} frames"),
        StepKind.Wait => string.Create(CultureInfo.InvariantCulture, $"wait {s.Amount:0.###} s"),
        StepKind.UntilMet => string.Create(CultureInfo.InvariantCulture, $"until {Condition(s.Subject)}: met after {s.Amount:0} frames"),
        StepKind.UntilNotMet => string.Create(CultureInfo.InvariantCulture, $"until {Condition(s.Subject)}: NOT met within {s.Amount:0.###} s"),
        _ => $"note: {s.Subject}",
    };

    // The condition as the test wrote it, without the lambda's "() =>".
    private static string Condition(string? source) =>
        source is null ? "a condition" : source.StartsWith("() =>", StringComparison.Ordinal) ? source[5..].Trim() : source;
}
