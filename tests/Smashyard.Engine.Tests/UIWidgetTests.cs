/*
 * Checks image fill geometry, the input field, the toggle, immediate-mode GUI recording and
 * generated panel sprites. The linear and radial fill tests and the panel test call their classes
 * directly; the others start a HeadlessGame and build objects inside g.Do. Widgets are then driven
 * through injected pointer, key and typed input, and the helpers advance frames so that the input
 * is processed before the asserts. The input, toggle and click tests put their widget at the
 * canvas centre, which Screen(Vector2.Zero) maps to pixel (640, 360).
 */
using System.Numerics;
using Smashyard.Engine.UI;
using Smashyard.Engine.Testing;
using static Smashyard.Engine.Tests.UITestKit;

namespace Smashyard.Engine.Tests;

public class UIWidgetTests
{
    /// <summary>
    /// A quarter of the 100 x 50 rect is 25 wide or 12.5 high. Origin 1 keeps that strip against
    /// the far edge, so it starts at 100 - 25 = 75 or 50 - 12.5 = 37.5.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 25f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, 75f, 0f, 25f, 50f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0f, 100f, 12.5f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 37.5f, 100f, 12.5f)]
    public void LinearFillsGrowFromTheirOrigin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        var img = new Image { fillMethod = method, fillOrigin = origin, fillAmount = 0.25f };
        Assert.Equal(new Rect(x, y, w, h), img.GetLinearFillRect(new Rect(0, 0, 100, 50)));
    }

    /// <summary>
    /// The amounts are whole eighths of a turn. Only there does a square's swept area equal the
    /// swept share of the angle: one eighth is a 50 x 50 half-square, 1250 of 10000. An amount such
    /// as 0.1 would give about 908, not 1000, and fail here.
    /// </summary>
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void RadialFillCoversItsShareOfTheRect(float amount)
    {
        var img = new Image { fillMethod = FillMethod.Radial360, fillAmount = amount, fillOrigin = 2 };
        // Seven points hold the largest polygon: the centre, the start on the edge, four corners
        // and the end.
        Span<Vector2> pts = stackalloc Vector2[7];
        int n = img.GetRadialFillPolygon(new Rect(-50, -50, 100, 100), pts);
        float area = 0;
        for (int i = 1; i < n - 1; i++) // fan from the centre
            area += MathF.Abs((pts[i].X - pts[0].X) * (pts[i + 1].Y - pts[0].Y) - (pts[i + 1].X - pts[0].X) * (pts[i].Y - pts[0].Y)) / 2;
        Assert.Equal(amount * 10000, area, 1);
    }

    /// <summary>
    /// A tenth of a turn is 36 degrees, short of the corner at 45, so the last point is still on
    /// the top edge at x of about 36 or -36 and its sign alone tells the direction.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void RadialFillFromTheTopSweepsTheChosenWay(bool clockwise, float expectedSide)
    {
        var img = new Image { fillMethod = FillMethod.Radial360, fillAmount = 0.1f, fillOrigin = 2, fillClockwise = clockwise };
        Span<Vector2> pts = stackalloc Vector2[7];
        int n = img.GetRadialFillPolygon(new Rect(-50, -50, 100, 100), pts);
        Assert.Equal(0f, pts[1].X, 3);
        Assert.Equal(50f, pts[1].Y, 3);
        Assert.Equal(expectedSide, MathF.Sign(pts[n - 1].X)); // y up: clockwise from the top heads right
        // An empty fill writes no points at all, so a caller has nothing to draw.
        Assert.Equal(0, new Image { fillMethod = FillMethod.Radial360, fillAmount = 0 }.GetRadialFillPolygon(new Rect(0, 0, 10, 10), pts));
    }

    [Fact]
    public void FillAmountIsClampedAndNativeSizeFollowsTheSprite()
    {
        using var g = new HeadlessGame();
        g.Do(() =>
        {
            var rt = Element(Canvas().transform, "i", default, Vector2.One, default, default, default);
            var img = rt.gameObject.AddComponent<Image>();
            img.fillAmount = 1.7f; Assert.Equal(1f, img.fillAmount);
            // NaN compares false with both bounds and would slip through a plain clamp, so the
            // setter has to turn it into 0.
            img.fillAmount = float.NaN; Assert.Equal(0f, img.fillAmount);
            img.sprite = Sprite.Circle(Color.white, 48);
            img.SetNativeSize();
            // Position is zeroed on the copy, so only the size is compared.
            Assert.Equal(new Rect(0, 0, 48, 48), rt.GetScreenRect(1280, 720) with { x = 0, y = 0 });
        });
    }

    /// <summary>
    /// Builds a 300 x 50 field at the canvas centre with a stretched text child. The game is
    /// returned still running, so the caller must dispose it; ends gathers the text of each
    /// onEndEdit event.
    /// </summary>
    private static (HeadlessGame g, InputField f, List<string> ends) Field(int limit)
    {
        var g = new HeadlessGame();
        var ends = new List<string>();
        var f = g.Do(() =>
        {
            var rt = Element(Canvas().transform, "field", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 50));
            rt.gameObject.AddComponent<Image>();
            var label = Element(rt, "text", default, default, default, default, default).Stretch().gameObject.AddComponent<Text>();
            var field = rt.gameObject.AddComponent<InputField>(x => { x.textComponent = label; x.characterLimit = limit; });
            field.onEndEdit.AddListener(ends.Add);
            return field;
        });
        return (g, f, ends);
    }

    /// <summary>
    /// Typed text is only queued here; the frame that follows lets the focused field consume it.
    /// </summary>
    private static void Type(HeadlessGame g, string s) { g.Context.Input.AddTypedText(s); g.Frames(1); }

    [Fact]
    public void InputFieldTakesPrintableTextUpToItsLimitWithCaretEditingAndPaste()
    {
        var (g, f, ends) = Field(limit: 8);
        using var _ = g;
        Click(g, Screen(Vector2.Zero));
        Assert.True(f.isFocused);
        // The tab, bell, newline and zero-width space are dropped, and the newline does not end
        // the editing.
        Type(g, "Ab\tc\u0007\n\u200Bd");
        Assert.Equal("Abcd", f.text);
        // The caret moves from 4 to 3, so Backspace removes the "c" before it and leaves the caret
        // at 2.
        g.Key(KeyCode.LeftArrow);
        g.Key(KeyCode.Backspace);
        Assert.Equal("Abd", f.text);
        Assert.Equal(2, f.caretPosition);
        // Three of eight characters are used, leaving room for five. Line breaks and the emoji are
        // filtered out without using up room, so "XYZ 0" goes in at the caret, between "Ab" and
        // "d".
        g.Context.Input.clipboard = "XY\r\nZ😀 0123";
        g.Context.Input.SetInjectedKey(KeyCode.LeftControl, true);
        g.Key(KeyCode.V);
        g.Context.Input.SetInjectedKey(KeyCode.LeftControl, false);
        Assert.Equal("AbXYZ 0d", f.text); // the rest of the paste did not fit
        Type(g, "more");
        Assert.Equal("AbXYZ 0d", f.text);
        Assert.Equal("AbXYZ 0d", f.textComponent!.text);
        g.Key(KeyCode.Return);
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "AbXYZ 0d" }, ends);
        Type(g, "ignored");
        Assert.Equal("AbXYZ 0d", f.text);
    }

    [Fact]
    public void InputFieldEndsEditingOnAClickElsewhereAndClampsTextSetInCode()
    {
        var (g, f, ends) = Field(limit: 4);
        using var _ = g;
        // Text assigned in code obeys the same limit as typing, without focus.
        g.Do(() => f.text = "toolong\u0001");
        Assert.Equal("tool", f.text);
        Click(g, Screen(Vector2.Zero));
        // One press would remove a single character, so emptying "tool" proves the repeat.
        g.Hold(KeyCode.Backspace, 0.75f); // held: the key repeats after a short delay
        Assert.Equal("", f.text);
        // This maps to pixel (1040, 60), well outside the field, and ends the editing with one
        // event.
        Click(g, Screen(new Vector2(400, 300)));
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "" }, ends);
        Assert.False(g.Context.Input.BackPressed && f.isFocused);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsCheckMark()
    {
        using var g = new HeadlessGame();
        Toggle t = null!;
        Image check = null!;
        var seen = new List<bool>();
        g.Do(() =>
        {
            var rt = Element(Canvas().transform, "toggle", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(60, 60));
            rt.gameObject.AddComponent<Image>();
            check = Element(rt, "check", default, default, default, default, default).Stretch().gameObject.AddComponent<Image>();
            t = rt.gameObject.AddComponent<Toggle>(x => x.graphic = check);
            t.onValueChanged.AddListener(seen.Add);
        });
        // The toggle starts off, so its graphic is hidden before any click.
        Assert.False(check.enabled);
        Click(g, Screen(Vector2.Zero));
        Assert.True(t.isOn);
        Assert.True(check.enabled);
        Click(g, Screen(Vector2.Zero));
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void GuiRecordsTheFramesCallsWithGroupsColourAndRotation()
    {
        using var g = new HeadlessGame();
        var sprite = Sprite.Circle(Color.white, 16);
        var ctx = g.Context;
        g.Do(() =>
        {
            ctx.Gui.BeginFrame();
            Gui.color = Color.red;
            Gui.BeginGroup(new Rect(100, 50, 200, 200));
            Gui.DrawTexture(new Rect(10, 10, 20, 20), sprite);
            // The pivot is in screen coordinates and not shifted by the group. The next rect
            // becomes (190, 140, 20, 20), centred on (200, 150), so turning it leaves its centre
            // in place.
            Gui.RotateAroundPivot(90, new Vector2(200, 150));
            Gui.DrawTexture(new Rect(90, 90, 20, 20), sprite);
            Gui.EndGroup();
            // Rotations add up and outlive the group, so the opposite turn is needed to get back
            // to 0.
            Gui.RotateAroundPivot(-90, new Vector2(200, 150));
            Gui.DrawTexture(new Rect(0, 0, 5, 5), null);
            Gui.DrawTexture(new Rect(0, 0, 5, 5), sprite);
        });
        var cmds = ctx.Gui.Commands;
        // Four draws give three commands, because a null texture records nothing.
        Assert.Equal(3, cmds.Count);
        Assert.Equal(new Rect(110, 60, 20, 20), cmds[0].rect);
        Assert.True(cmds[0].clipped);
        Assert.Equal(new Rect(100, 50, 200, 200), cmds[0].clip);
        Assert.Equal(Color.red, cmds[1].color);
        Assert.Equal(90, cmds[1].rotation, 3);
        Assert.Equal(200, cmds[1].drawnCentre.X, 3); // the rect's centre is the pivot
        Assert.Equal(0, cmds[2].rotation, 3);
        Assert.False(cmds[2].clipped);
        Assert.Same(sprite, cmds[2].sprite);
        // A new frame drops the recorded commands and resets the colour.
        g.Frames(1);
        Assert.Empty(ctx.Gui.Commands);
        Assert.Equal(Color.white, g.Do(() => Gui.color));
    }

    [Fact]
    public void PanelSpritesSliceAtTheirCornersAndShadeTopToBottom()
    {
        var s = Sprite.Panel(12, new Color(1, 1, 1), new Color(0, 0, 0), 3, Color.red);
        Assert.Equal(new Vector4(14), s.border);
        var img = s.Rasterize(2f);
        Assert.Equal(s.width * 2, img.width);
        Assert.Equal(0f, img.GetPixel(0, 0).a); // rounded corner
        // At scale 2, row 2 is one unit deep and still in the red border, while rows 12 and height
        // - 13 mirror each other six units in, where the shading from white to black shows.
        var border = img.GetPixel(img.width / 2, 2);
        Assert.True(border.r > 0.9f && border.g < 0.1f);
        var top = img.GetPixel(img.width / 2, 12); var bottom = img.GetPixel(img.width / 2, img.height - 13);
        Assert.True(top.g > bottom.g + 0.5f);
        Assert.Equal(Sprite.Panel(12, new Color(1, 1, 1), new Color(0, 0, 0), 3, Color.red).key, s.key);
    }
}
