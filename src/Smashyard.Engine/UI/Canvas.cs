using System.Numerics;

namespace Smashyard.Engine.UI;

/// <summary>
/// The root of a screen-space overlay UI. Its elements are laid out in reference pixels (1280 x 720 by
/// default) and scaled to the screen, matching its width, its height or a blend of both.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>0 follows the screen width, 1 its height, values between blend them.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Canvases draw in ascending order; the highest is on top and gets the pointer first.</summary>
    public int sortingOrder;
    /// <summary>
    /// On: the whole reference area always fits the screen (the smaller of the two ratios wins) and the spare
    /// room goes to the longer side, so nothing laid out in reference pixels falls off a narrow or flat window.
    /// </summary>
    public bool expandToFit;
    /// <summary>Off: one reference pixel is one screen pixel.</summary>
    public bool scaleWithScreenSize = true;
    /// <summary>Arrow keys and the d-pad reach this canvas's controls; off for in-game HUDs, whose keys drive.</summary>
    public bool navigation = true;
    /// <summary>
    /// On: whenever nothing reachable is selected, the selection goes to this canvas's first control (one marked
    /// <see cref="Selectable.firstSelected"/>, else the one nearest the top left), so the ring shows from the first frame.
    /// </summary>
    public bool selectOnShow;

    internal int registrationIndex;

    /// <summary>A canvas with no canvas above it: it is drawn and hit-tested as a root.</summary>
    public bool isRoot
    {
        get
        {
            for (var p = transform.parent; p is not null; p = p.parent)
                if (p.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return false;
            return true;
        }
    }

    public RectTransform rectTransform => gameObject.rectTransform ?? throw new InvalidOperationException($"canvas '{name}' needs a rect transform");

    /// <summary>Screen pixels per reference pixel on a screen of this size.</summary>
    public float ScaleFactor(int screenWidth, int screenHeight)
    {
        if (!scaleWithScreenSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        if (expandToFit) return MathF.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y);
        // Blending in log space keeps the scale symmetric: twice as wide and half as tall gives 1.
        float lw = MathF.Log2(screenWidth / referenceResolution.X);
        float lh = MathF.Log2(screenHeight / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>Maps canvas space (reference pixels, y up, origin bottom left) to screen pixels (y down).</summary>
    public static Matrix3x2 CanvasToScreen(float scale, int screenHeight) => new(scale, 0, 0, -scale, 0, screenHeight);

    /// <summary>The root canvas an element belongs to, or null.</summary>
    public static Canvas? RootOf(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() is { } c && c.enabled) found = c;
        return found;
    }

    protected override void OnEnable() => GameContext.Current.UI.Register(this);
    protected override void OnDisable() => GameContext.Current.UI.Unregister(this);
}
