namespace Smashyard.Engine.Raylib.Tests;

public class UICanvasHoldTests
{
    private const int W = 1280, H = 720;

    /// <summary>An axis-aligned quad covering x0..x1, y0..y1 in window pixels, of one colour.</summary>
    private static CanvasQuad Quad(float x0, float y0, float x1, float y1, byte alpha = 255, int kind = CanvasQuad.TexturedQuad) => new()
    {
        Kind = kind, Texture = 3, Clip = new CanvasClip(-1, -1, -1, -1),
        V0 = new CanvasVertex { X = x0, Y = y0, A = alpha }, V1 = new CanvasVertex { X = x0, Y = y1, A = alpha },
        V2 = new CanvasVertex { X = x1, Y = y1, A = alpha }, V3 = new CanvasVertex { X = x1, Y = y0, A = alpha },
    };

    private static CanvasQuadList List(params CanvasQuad[] quads)
    {
        var l = new CanvasQuadList();
        foreach (var q in quads) l.Add(q);
        return l;
    }

    /// <summary>A menu: a full-window veil, a button, a dialog's shade, and one more quad.</summary>
    private static CanvasQuad[] Menu(byte lastAlpha = 255) =>
        new[] { Quad(0, 0, W, H, 120), Quad(100, 600, 300, 660), Quad(0, 0, W, H, 230), Quad(400, 300, 500, 340, lastAlpha) };

    [Fact]
    public void AStillListIsHeldFromItsSecondFrameAndDrawnOnlyThen()
    {
        var hold = new CanvasHold();
        Assert.False(hold.Update(List(Menu()), W, H, true));
        Assert.Equal(0, hold.Count);
        Assert.True(hold.Update(List(Menu()), W, H, true));
        Assert.Equal(4, hold.Count);
        for (int i = 0; i < 5; i++)
        {
            Assert.False(hold.Update(List(Menu()), W, H, true));
            Assert.Equal(4, hold.Count);
        }
    }

    [Fact]
    public void AQuadThatChangesEveryFrameAndWhatFollowsItAreDrawnDirectly()
    {
        var hold = new CanvasHold();
        hold.Update(List(Menu(10)), W, H, true);
        Assert.True(hold.Update(List(Menu(20)), W, H, true));
        Assert.Equal(3, hold.Count);
        // the held start still matches: the layer is not drawn again
        Assert.False(hold.Update(List(Menu(30)), W, H, true));
        Assert.Equal(3, hold.Count);
        // once it keeps still, it joins the layer
        Assert.True(hold.Update(List(Menu(30)), W, H, true));
        Assert.Equal(4, hold.Count);
        // a change under the held part draws the layer anew from what stayed
        var moved = Menu(30);
        moved[1] = Quad(110, 600, 310, 660);
        Assert.True(hold.Update(List(moved), W, H, true));
        Assert.Equal(1, hold.Count);
    }

    [Fact]
    public void TheFocusRingAndWhatLiesOverItAreNeverHeld()
    {
        var hold = new CanvasHold();
        var quads = Menu();
        quads[2] = Quad(90, 590, 310, 670, 255, CanvasQuad.Ring);
        hold.Update(List(quads), W, H, true);
        Assert.True(hold.Update(List(quads), W, H, true));
        Assert.Equal(2, hold.Count);
    }

    [Theory]
    [InlineData(true, 0.6f, 1)]   // riding on the stretched 3D view, more than half a window pays
    [InlineData(true, 0.4f, 0)]
    [InlineData(false, 2.2f, 3)]  // without it, the layer costs a window itself: it takes two to pay
    [InlineData(false, 1.5f, 0)]
    public void QuadsAreHeldOnlyWhereThatSavesPixels(bool underScaledView, float windows, int held)
    {
        var hold = new CanvasHold();
        var quads = new List<CanvasQuad>();
        for (float left = windows; left > 0; left -= 1)
            quads.Add(Quad(0, 0, W, H * MathF.Min(1, left), 100));
        hold.Update(List(quads.ToArray()), W, H, underScaledView);
        Assert.Equal(held > 0, hold.Update(List(quads.ToArray()), W, H, underScaledView));
        Assert.Equal(held, hold.Count);
    }

    [Theory]
    [InlineData(true, 20, 20)]    // a HUD of small panels and texts: few pixels, but a draw for each texture
    [InlineData(true, 6, 0)]
    [InlineData(false, 20, 0)]    // without a stretched view to ride on, the layer costs a window of its own
    public void SmallQuadsAreHeldWhereThatSavesManyDraws(bool underScaledView, int textures, int held)
    {
        var hold = new CanvasHold();
        var quads = new CanvasQuad[textures];
        for (int i = 0; i < textures; i++)
        {
            quads[i] = Quad(20 + i * 50, 20, 60 + i * 50, 60);
            quads[i].Texture = (uint)(10 + i);
        }
        hold.Update(List(quads), W, H, underScaledView);
        Assert.Equal(held > 0, hold.Update(List(quads), W, H, underScaledView));
        Assert.Equal(held, hold.Count);
    }

    [Fact]
    public void ANewWindowSizeDrawsTheLayerAgain()
    {
        var hold = new CanvasHold();
        hold.Update(List(Menu()), W, H, true);
        hold.Update(List(Menu()), W, H, true);
        Assert.True(hold.Update(List(Menu()), 1920, 1080, true));
        Assert.False(hold.Update(List(Menu()), 1920, 1080, true));
    }
}
