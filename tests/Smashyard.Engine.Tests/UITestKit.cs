using System.Numerics;
using Smashyard.Engine.UI;
using Smashyard.Engine.Testing;

namespace Smashyard.Engine.Tests;

/// <summary>Small builders and pointer helpers shared by the UI tests.</summary>
internal static class UITestKit
{
    public static Canvas Canvas(string name = "Canvas", int order = 0) =>
        new GameObject(name, rectTransform: true).AddComponent<Canvas>(c => c.sortingOrder = order);

    public static RectTransform Element(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, rectTransform: true);
        go.transform.SetParent(parent, false);
        return go.rectTransform!.Place(anchorMin, anchorMax, pivot, pos, size);
    }

    /// <summary>A button with an image at a centre-anchored position (reference pixels from the canvas centre).</summary>
    public static Button Button(Transform parent, string name, Vector2 pos, Vector2 size, List<string>? clicks = null)
    {
        var rt = Element(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), pos, size);
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        if (clicks is not null) b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>Screen point (pixels, y down) of a reference position on a 1280 x 720 screen.</summary>
    public static Vector2 Screen(Vector2 refPos) => new(640 + refPos.X, 360 - refPos.Y);

    public static void Click(HeadlessGame g, Vector2 screenPoint) => Click(g, screenPoint, screenPoint);

    public static void Click(HeadlessGame g, Vector2 down, Vector2 up)
    {
        var input = g.Context.Input;
        input.mousePosition = down;
        input.SetInjectedKey(KeyCode.Mouse0, true);
        g.Frames(1);
        input.mousePosition = up;
        g.Frames(1);
        input.SetInjectedKey(KeyCode.Mouse0, false);
        g.Frames(1);
    }
}
