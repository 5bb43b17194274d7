/*
 * Checks where elements end up on the screen, given their anchors, pivot, position and size. The
 * tests build a canvas with UITestKit inside g.Do and ask GetScreenRect for the result, passing
 * the window size as arguments, so different windows need no resizing. Elements are laid out with
 * y up in a reference area of 1280 by 720, while screen rects have y down, which is why the
 * expected values are often subtracted from the height. The canvas's scale factor turns reference
 * units into window pixels.
 */
using System.Numerics;
using Smashyard.Engine.UI;
using Smashyard.Engine.Testing;
using static Smashyard.Engine.Tests.UITestKit;

namespace Smashyard.Engine.Tests;

public class UILayoutTests
{
    public static TheoryData<int, int, float[], float[]> Cases()
    {
        // element: anchorMin, anchorMax, pivot, position, size; expected screen rect x, y, w, h (y down)
        var d = new TheoryData<int, int, float[], float[]>();
        // Pivot and anchor are both the top right corner: the right edge is at 1280 - 10 = 1270,
        // so x is 1070. At 1920 x 1080 the scale is 1.5, giving 1920 - 15 - 300 = 1605.
        float[] topRight = { 1, 1, 1, 1, 1, 1, -10, -20, 200, 100 };
        d.Add(1280, 720, topRight, new[] { 1070f, 20, 200, 100 });
        d.Add(1920, 1080, topRight, new[] { 1605f, 30, 300, 150 });
        // The bottom left corner sits at the centre and the element grows upwards, so its top is
        // at 360 - 50 = 310.
        float[] centrePivotBottomLeft = { 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 0, 0, 100, 50 };
        d.Add(1280, 720, centrePivotBottomLeft, new[] { 640f, 310, 100, 50 });
        d.Add(640, 360, centrePivotBottomLeft, new[] { 320f, 155, 50, 25 });
        // The lower edge is 30 above the window's, so the top is at 720 - 30 - 80 = 610.
        float[] bottomCentre = { 0.5f, 0, 0.5f, 0, 0.5f, 0, 0, 30, 400, 80 };
        d.Add(1280, 720, bottomCentre, new[] { 440f, 610, 400, 80 });
        d.Add(1920, 1080, bottomCentre, new[] { 660f, 915, 600, 120 });
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsAndPivotsPlaceElementsOnScreens(int w, int h, float[] e, float[] expected)
    {
        using var g = new HeadlessGame();
        var r = g.Do(() =>
        {
            var c = Canvas();
            var rt = Element(c.transform, "e", new(e[0], e[1]), new(e[2], e[3]), new(e[4], e[5]), new(e[6], e[7]), new(e[8], e[9]));
            return rt.GetScreenRect(w, h);
        });
        Assert.Equal(expected[0], r.x, 2);
        Assert.Equal(expected[1], r.y, 2);
        Assert.Equal(expected[2], r.width, 2);
        Assert.Equal(expected[3], r.height, 2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 720)]
    public void StretchedElementKeepsItsMarginsInReferencePixels(int w, int h)
    {
        using var g = new HeadlessGame();
        var (r, scale) = g.Do(() =>
        {
            var c = Canvas();
            var rt = Element(c.transform, "e", default, default, default, default, default).Stretch(left: 10, bottom: 20, right: 30, top: 40);
            return (rt.GetScreenRect(w, h), c.ScaleFactor(w, h));
        });
        // The default scale is the geometric mean of the two ratios: 2560 / 1280 = 2 and 720 / 720
        // = 1 give √2.
        Assert.Equal(w == 1280 ? 1f : MathF.Sqrt(2), scale, 4);
        Assert.Equal(10 * scale, r.x, 2);
        // With y down on screen, the top margin decides y. Width loses left and right, 10 + 30,
        // and height top and bottom, 40 + 20.
        Assert.Equal(40 * scale, r.y, 2);
        Assert.Equal(w - 40 * scale, r.width, 2);
        Assert.Equal(h - 60 * scale, r.height, 2);
    }

    /// <summary>A fitting canvas keeps the whole reference area on screen: the smaller ratio wins.</summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(960, 720, 0.75f)]
    [InlineData(1280, 540, 0.75f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(3440, 1440, 2f)]
    public void FittingCanvasKeepsTheReferenceAreaOnScreen(int w, int h, float scale)
    {
        using var g = new HeadlessGame();
        var (s, corner) = g.Do(() =>
        {
            var c = Canvas();
            c.expandToFit = true;
            // An element at the reference area's top right corner stays inside the window.
            var rt = Element(c.transform, "e", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(640 - 50, 360 - 50), new(100, 100));
            // The right edge is at 590 + 50 = 640 and the top at 310 + 50 = 360, exactly the
            // corner of the reference area. In a 960 x 720 window the scale is 0.75 and the right
            // edge lands on 480 + 480 = 960.
            return (c.ScaleFactor(w, h), rt.GetScreenRect(w, h));
        });
        Assert.Equal(scale, s, 4);
        Assert.True(corner.xMax <= w + 0.01f && corner.yMin >= -0.01f, $"{corner} is off a {w} x {h} window");
    }

    [Fact]
    public void ChildrenFollowTheParentsScaleAndRotationAboutItsPivot()
    {
        using var g = new HeadlessGame();
        g.Do(() =>
        {
            var c = Canvas();
            var parent = Element(c.transform, "p", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), Vector2.Zero, new(200, 100));
            var child = Element(parent, "c", new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(50, 50));
            parent.localScale = new Vector3(2, 2, 1);
            var r = child.GetScreenRect(1280, 720);
            // The parent's pivot is at (640, 360) on screen. In the parent the child spans x 150
            // to 200 and y 50 to 100; doubled, that is 300 to 400 and 100 to 200.
            Assert.Equal(new Rect(640 + 300, 360 - 200, 100, 100), r);
            parent.localScale = Vector3.One;
            // A quarter turn takes (x, y) to (-y, x), so the child now spans x -100 to -50 and y
            // 150 to 200.
            parent.rotationZ = 90; // counter-clockwise about the parent's bottom-left pivot
            var rotated = child.GetScreenRect(1280, 720);
            Assert.Equal(640 - 100, rotated.x, 2);
            Assert.Equal(360 - 200, rotated.y, 2);
            Assert.Equal(50, rotated.width, 2);
            Assert.True(child.ContainsScreenPoint(new Vector2(640 - 75, 360 - 175), 1280, 720));
            // The child's centre before the turn; a hit test that ignored rotation would still
            // find it there.
            Assert.False(child.ContainsScreenPoint(new Vector2(640 + 175, 360 - 75), 1280, 720));
        });
    }

    [Fact]
    public void OffsetsAndSizeAgreeForAnyPivot()
    {
        using var g = new HeadlessGame();
        g.Do(() =>
        {
            var rt = Element(Canvas().transform, "e", new(0.2f, 0.3f), new(0.6f, 0.9f), new(0.25f, 0.75f), new(7, -3), new(20, 10));
            var min = rt.offsetMin; var max = rt.offsetMax;
            // Moving the lower left corner must leave the upper right one at (22, -0.5), so size
            // and position both change. The size delta becomes (17, -6.5); a negative one is
            // allowed, since it is added to the span between the anchors.
            rt.offsetMin = new Vector2(5, 6);
            Assert.Equal(max, rt.offsetMax);
            Assert.Equal(max - new Vector2(5, 6), rt.sizeDelta);
            Assert.NotEqual(min, rt.offsetMin);
        });
    }
}
