/*
 * Plays pointer and keyboard input into a user interface without a window and checks which control
 * reacts. A test builds its canvases inside g.Do with helpers from UITestKit, then sends clicks,
 * drags or keys. Buttons add their name to a shared list of clicks, so the list shows both who was
 * pressed and in which order. Positions are given in canvas units from the centre with y up, and
 * Screen turns them into pointer positions. Steps build on each other: selection, scroll position
 * and the click list carry over to the next check.
 */
using System.Numerics;
using Smashyard.Engine.UI;
using Smashyard.Engine.Testing;
using static Smashyard.Engine.Tests.UITestKit;

namespace Smashyard.Engine.Tests;

public class UIInputTests
{
    [Theory]
    [InlineData("plain", "top")]
    [InlineData("groupNotInteractable", "bottom")]
    [InlineData("groupNoRaycasts", "bottom")]
    [InlineData("topDisabledButton", "")]
    [InlineData("labelOnTop", "top")]
    public void PointerHitsTheTopmostInteractableElement(string setup, string expected)
    {
        using var g = new HeadlessGame();
        var clicks = new List<string>();
        g.Do(() =>
        {
            var c = Canvas();
            Button(c.transform, "bottom", Vector2.Zero, new(200, 100), clicks);
            // Bottom spans x from -100 to 100 and top from -80 to 120, so the pointer at 10 is
            // over both; the one added later lies on top.
            var top = Button(c.transform, "top", new(20, 0), new(200, 100), clicks);
            switch (setup)
            {
                // A group that is switched off lets the pointer through to the button beneath,
                // whereas a button disabled by itself still catches the click, so that neither
                // button reports one.
                case "groupNotInteractable": top.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
                case "groupNoRaycasts": top.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
                case "topDisabledButton": top.interactable = false; break;
                case "labelOnTop":
                    var label = Element(c.transform, "label", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 300));
                    label.gameObject.AddComponent<Text>().text = "over both";
                    break;
            }
        });
        Click(g, Screen(new Vector2(10, 0)));
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, clicks);
    }

    [Fact]
    public void HigherCanvasWinsAndAClickNeedsPressAndReleaseOnTheSameButton()
    {
        using var g = new HeadlessGame();
        var clicks = new List<string>();
        g.Do(() =>
        {
            // The high canvas is made first, so only its order, not the sequence of creation, can
            // put it on top.
            var high = Canvas("high", order: 5);
            var low = Canvas("low", order: 0);
            Button(high.transform, "high", Vector2.Zero, new(100, 100), clicks);
            Button(low.transform, "low", Vector2.Zero, new(300, 100), clicks);
        });
        Click(g, Screen(Vector2.Zero));
        // High ends at x = 50 and low at 150, so 120 is over low alone.
        Click(g, Screen(new Vector2(120, 0)));
        Click(g, Screen(new Vector2(120, 0)), Screen(Vector2.Zero)); // pressed on low, released on high
        Assert.Equal(new[] { "high", "low" }, clicks);
        Assert.True(g.Context.UI.pointerOverUI);
    }

    [Fact]
    public void KeyboardMovesBetweenReachableButtonsByPositionAndPresses()
    {
        using var g = new HeadlessGame();
        var clicks = new List<string>();
        Button blocked = null!;
        g.Do(() =>
        {
            var c = Canvas();
            for (int row = 0; row < 2; row++)
                for (int col = 0; col < 3; col++)
                    Button(c.transform, $"b{row}{col}", new(-200 + col * 200, 100 - row * 200), new(120, 60), clicks);
            // a panel over the right column hides it from the keyboard
            var cover = Element(c.transform, "cover", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 0), new(160, 400));
            cover.gameObject.AddComponent<Image>();
            var hud = Canvas("hud", order: 3);
            hud.navigation = false;
            blocked = Button(hud.transform, "hud", new(0, 300), new(80, 40), clicks);
        });
        var ui = g.Context.UI;
        // Nothing is selected yet, so the first arrow key picks a starting button instead of
        // moving on from one.
        g.Key(KeyCode.DownArrow);
        Assert.Equal("b00", ui.selected?.name);
        g.Key(KeyCode.RightArrow);
        Assert.Equal("b01", ui.selected?.name);
        g.Key(KeyCode.RightArrow); // b02 is covered: nothing further right
        Assert.Equal("b01", ui.selected?.name);
        g.Key(KeyCode.JoystickDpadDown);
        Assert.Equal("b11", ui.selected?.name);
        g.Key(KeyCode.UpArrow);
        // The second press finds only the HUD button above b01, and that canvas has navigation
        // off, so the selection stays.
        g.Key(KeyCode.UpArrow);
        Assert.Equal("b01", ui.selected?.name); // the HUD canvas takes no keyboard navigation
        // Return and the gamepad's south button both press the selected button, hence two entries
        // for b01.
        g.Key(KeyCode.Return);
        g.Key(KeyCode.JoystickButtonSouth);
        Assert.Equal(new[] { "b01", "b01" }, clicks);
        // Escape must not clear the selection.
        g.Key(KeyCode.Escape);
        Assert.Equal("b01", ui.selected?.name);
    }

    [Fact]
    public void SliderFollowsThePointerAndTheArrowKeys()
    {
        using var g = new HeadlessGame();
        Slider s = null!;
        RectTransform fill = null!;
        var values = new List<float>();
        g.Do(() =>
        {
            var c = Canvas();
            var root = Element(c.transform, "slider", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 40));
            root.gameObject.AddComponent<Image>();
            var area = Element(root, "area", default, default, default, default, default).Stretch();
            fill = Element(area, "fill", default, default, default, default, default);
            fill.gameObject.AddComponent<Image>();
            s = root.gameObject.AddComponent<Slider>(x => x.fillRect = fill);
            s.onValueChanged.AddListener(values.Add);
        });
        // The slider is 400 wide and centred, so it runs from -200 to 200, and x = 100 is 300 /
        // 400 = 0.75 along it. The fill shows the value through its right anchor.
        Click(g, Screen(new Vector2(100, 0)));
        Assert.Equal(0.75f, s.value, 3);
        Assert.Equal(0.75f, fill.anchorMax.X, 3);
        g.Do(() => g.Context.UI.SetSelected(s));
        // With the slider selected the arrows change its value instead of moving the selection.
        // Three presses have to cover the remaining 0.25.
        g.Key(KeyCode.RightArrow);
        g.Key(KeyCode.RightArrow);
        g.Key(KeyCode.RightArrow);
        Assert.Equal(1f, s.value, 3);
        Assert.Equal(s, g.Context.UI.selected);
        Assert.Equal(1f, values[^1], 3);
    }

    [Fact]
    public void ScrollRectScrollsByWheelAndDragStaysInBoundsAndADragIsNotAClick()
    {
        using var g = new HeadlessGame();
        var clicks = new List<string>();
        ScrollRect sr = null!;
        g.Do(() =>
        {
            // The content is 1000 high in a view of 200, so 800 units can be scrolled; the
            // normalized position is 1 at the top and 0 at the bottom.
            var c = Canvas();
            var view = Element(c.transform, "view", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 200));
            view.gameObject.AddComponent<Image>();
            view.gameObject.AddComponent<RectMask>();
            var content = Element(view, "content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 1000));
            // Place anchors the items to the top centre of the content, so item i is centred 50 +
            // 100 × i below its upper edge.
            for (int i = 0; i < 10; i++)
                Button(content, "item" + i, new(0, -50 - i * 100), new(280, 90), clicks).rectTransform
                    .Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 0.5f), new(0, -50 - i * 100), new(280, 90));
            // Without inertia the list stops with the pointer, which keeps the expected positions
            // exact.
            sr = view.gameObject.AddComponent<ScrollRect>(s => { s.content = content; s.inertia = false; });
        });
        Assert.Equal(1f, g.Do(() => sr.verticalNormalizedPosition), 3);
        g.Context.Input.mousePosition = Screen(Vector2.Zero);
        g.Context.Input.mouseScroll = -2; // two notches towards the user: further down the list
        g.Frames(1);
        // Two notches moved the list 120 units, 60 for each.
        Assert.Equal(1f - 120f / 800f, g.Do(() => sr.verticalNormalizedPosition), 3);
        // The pointer goes 300 units up, which with the wheel makes 420. It presses on an item and
        // is released outside the view, yet the whole distance counts and no click follows.
        Click(g, Screen(new Vector2(0, -60)), Screen(new Vector2(0, 240)));
        Assert.Empty(clicks);
        Assert.Equal(1f - 420f / 800f, g.Do(() => sr.verticalNormalizedPosition), 3);
        // Five drags of 260 units are far more than the 380 left, so the list must stop at its
        // end.
        for (int i = 0; i < 5; i++) Click(g, Screen(new Vector2(0, -60)), Screen(new Vector2(0, 200)));
        Assert.Equal(0f, g.Do(() => sr.verticalNormalizedPosition), 3);
        // The view now shows 800 to 1000 of the content. Its upper edge is at y = 100, so y = 80
        // is at 820, inside item8, which spans 805 to 895.
        Click(g, Screen(new Vector2(0, 80))); // the last items are now in view
        Assert.Equal(new[] { "item8" }, clicks);
        // This would be at 750, on item7, but the mask must keep hidden items from being clicked.
        Click(g, Screen(new Vector2(0, 150))); // above the viewport: masked away
        Assert.Equal(new[] { "item8" }, clicks);
    }
}
