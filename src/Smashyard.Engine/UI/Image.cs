using System.Numerics;

namespace Smashyard.Engine.UI;

/// <summary>A picture or a coloured panel, optionally filled part-way (bars, radial timers).</summary>
public class Image : Graphic
{
    private float fillAmountField = 1f;

    /// <summary>The art; none draws a plain rectangle in the colour.</summary>
    public Sprite? sprite;
    /// <summary>Sprite shown instead for the moment (a control's hover or pressed look).</summary>
    internal Sprite? overrideSprite;
    /// <summary>The sprite drawn now.</summary>
    public Sprite? activeSprite => overrideSprite ?? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    /// <summary>Radial fills sweep clockwise as seen on screen.</summary>
    public bool fillClockwise = true;
    /// <summary>Simple images keep the sprite's proportions inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>Share of a filled image that is drawn, 0 to 1.</summary>
    public float fillAmount
    {
        get => fillAmountField;
        set => fillAmountField = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the sprite's own size in reference pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var rt = gameObject.rectTransform;
        if (rt is null) return;
        var size = new Vector2(sprite.width, sprite.height);
        // With stretched anchors the size is relative to the anchor box; keep the visible size right.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = size;
    }

    /// <summary>The part of <paramref name="r"/> a horizontal or vertical fill covers.</summary>
    public Rect GetLinearFillRect(Rect r)
    {
        float f = fillAmountField;
        if (fillMethod == FillMethod.Vertical)
        {
            float h = r.height * f;
            return fillOrigin == 1 ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
        }
        float w = r.width * f;
        return fillOrigin == 1 ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
    }

    /// <summary>
    /// The polygon a radial fill covers inside <paramref name="r"/> (y up), as a fan: the centre first, then the
    /// boundary points in sweep order. Needs room for 7 points; returns how many were written (0 when empty).
    /// </summary>
    public int GetRadialFillPolygon(Rect r, Span<Vector2> points)
    {
        float f = fillAmountField;
        if (f <= 0 || r.width <= 0 || r.height <= 0) return 0;
        var c = r.center;
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        float start = (fillOrigin & 3) switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        float dir = fillClockwise ? -1f : 1f; // y up: clockwise on screen is a decreasing angle
        float sweep = f * MathF.Tau;
        int n = 0;
        points[n++] = c;
        points[n++] = c + EdgePoint(start, hw, hh);
        // The corners passed by the sweep, in order: each sits at a fixed angle from the centre.
        Span<float> cornerDist = stackalloc float[4];
        Span<Vector2> corner = stackalloc Vector2[4];
        int k = 0;
        for (int q = 0; q < 4; q++)
        {
            int sx = q == 0 || q == 3 ? 1 : -1, sy = q < 2 ? 1 : -1;
            float a = MathF.Atan2(sy * hh, sx * hw);
            float d = (a - start) * dir;
            d %= MathF.Tau;
            if (d < 0) d += MathF.Tau;
            if (d < sweep) { cornerDist[k] = d; corner[k] = c + new Vector2(sx * hw, sy * hh); k++; }
        }
        for (int i = 1; i < k; i++)
            for (int j = i; j > 0 && cornerDist[j] < cornerDist[j - 1]; j--)
            {
                (cornerDist[j], cornerDist[j - 1]) = (cornerDist[j - 1], cornerDist[j]);
                (corner[j], corner[j - 1]) = (corner[j - 1], corner[j]);
            }
        for (int i = 0; i < k; i++) points[n++] = corner[i];
        points[n++] = c + EdgePoint(start + dir * sweep, hw, hh);
        return n;
    }

    private static Vector2 EdgePoint(float angle, float hw, float hh)
    {
        float cx = MathF.Cos(angle), cy = MathF.Sin(angle);
        float tx = MathF.Abs(cx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(cx);
        float ty = MathF.Abs(cy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(cy);
        float t = MathF.Min(tx, ty);
        return new Vector2(cx * t, cy * t);
    }
}
