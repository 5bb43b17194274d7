namespace Smashyard.Engine.Raylib.Tests;

public class UICanvasBatchTests
{
    private static readonly CanvasClip NoClip = new(-1, -1, -1, -1);

    private static CanvasQuad Quad(uint texture, float x0, float y0, float x1, float y1, int kind = CanvasQuad.TexturedQuad, CanvasClip? clip = null) => new()
    {
        Kind = kind, Texture = texture, Clip = clip ?? NoClip,
        V0 = new CanvasVertex { X = x0, Y = y0 }, V1 = new CanvasVertex { X = x0, Y = y1 },
        V2 = new CanvasVertex { X = x1, Y = y1 }, V3 = new CanvasVertex { X = x1, Y = y0 },
    };

    private static (int Runs, int[] Order) Batch(params CanvasQuad[] quads)
    {
        var order = Array.Empty<int>();
        int runs = new CanvasBatches().Order(quads, 0, quads.Length, ref order);
        return (runs, order[..quads.Length]);
    }

    /// <summary>Whether every pair of overlapping quads is drawn in the order it was listed in.</summary>
    private static bool KeepsOverlapsInOrder(CanvasQuad[] quads, int[] order)
    {
        static bool Over(in CanvasQuad a, in CanvasQuad b) => a.V0.X < b.V2.X && b.V0.X < a.V2.X && a.V0.Y < b.V2.Y && b.V0.Y < a.V2.Y;
        var at = new int[quads.Length];
        for (int i = 0; i < order.Length; i++) at[order[i]] = i;
        for (int i = 0; i < quads.Length; i++)
            for (int j = i + 1; j < quads.Length; j++)
                if (Over(quads[i], quads[j]) && at[i] > at[j]) return false;
        return true;
    }

    private static readonly Dictionary<string, (CanvasQuad[] Quads, int Runs)> Cases = new()
    {
        // two panels side by side, each a border texture round a plain middle: one draw per texture
        ["panels"] = (new[] { Quad(1, 0, 0, 10, 10), Quad(2, 10, 0, 20, 10), Quad(1, 20, 0, 30, 10), Quad(1, 40, 0, 50, 10), Quad(2, 50, 0, 60, 10), Quad(1, 60, 0, 70, 10) }, 2),
        // a text over a panel, and a second panel under nothing: the second joins the first
        ["text over one panel"] = (new[] { Quad(1, 0, 0, 30, 10), Quad(3, 5, 2, 25, 8), Quad(1, 40, 0, 70, 10), Quad(3, 45, 2, 65, 8) }, 2),
        // what lies over a quad keeps it from moving back under it
        ["overlap"] = (new[] { Quad(1, 0, 0, 10, 10), Quad(2, 5, 5, 15, 15), Quad(1, 12, 12, 20, 20) }, 3),
        // quads that only touch share no pixel
        ["touching"] = (new[] { Quad(1, 0, 0, 10, 10), Quad(2, 10, 0, 20, 10), Quad(1, 0, 10, 10, 20) }, 2),
        // another clipping or the flat shader is another draw
        ["clip"] = (new[] { Quad(1, 0, 0, 10, 10, clip: new CanvasClip(0, 0, 5, 5)), Quad(1, 20, 0, 30, 10) }, 2),
        ["flat"] = (new[] { Quad(1, 0, 0, 10, 10, CanvasQuad.FlatQuad), Quad(1, 20, 0, 30, 10), Quad(1, 40, 0, 50, 10, CanvasQuad.FlatQuad) }, 2),
        // nothing moves across the focus ring
        ["ring"] = (new[] { Quad(1, 0, 0, 10, 10), Quad(0, 100, 100, 110, 110, CanvasQuad.Ring), Quad(1, 20, 0, 30, 10) }, 3),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void QuadsSharingATextureGoIntoOneDrawUnlessSomethingBetweenCoversThem(string what)
    {
        var (quads, runs) = Cases[what];
        var (got, order) = Batch(quads);
        Assert.True(runs == got, $"{what}: {got} runs, order {string.Join(",", order)}");
        Assert.Equal(Enumerable.Range(0, quads.Length), order.OrderBy(i => i));
        Assert.True(KeepsOverlapsInOrder(quads, order), $"{what}: order {string.Join(",", order)}");
    }

    [Fact]
    public void ALongListOfOverlappingQuadsKeepsItsOrder()
    {
        var rng = new Random(5);
        var quads = new CanvasQuad[600];
        for (int i = 0; i < quads.Length; i++)
        {
            float x = rng.Next(0, 1200), y = rng.Next(0, 700);
            quads[i] = Quad((uint)rng.Next(1, 6), x, y, x + rng.Next(5, 120), y + rng.Next(5, 60));
        }
        var (runs, order) = Batch(quads);
        Assert.True(KeepsOverlapsInOrder(quads, order));
        Assert.True(runs < quads.Length, $"{runs} runs");
    }
}
