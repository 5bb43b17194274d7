using System.Numerics;

namespace Smashyard.Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent, in reference pixels of its canvas. Like the rest of the
/// canvas it is laid out with y up: anchors and pivot run from (0, 0) at the bottom left to (1, 1) at the top
/// right of the parent. Scale and rotation (about z, degrees, counter-clockwise) act about the pivot.
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Sets the anchors and pivot, the position and the size in one call.</summary>
    public RectTransform Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Pins the element to a point of its parent (anchor and pivot alike), e.g. (1, 1) for the top right corner.</summary>
    public RectTransform At(Vector2 anchor, Vector2 position, Vector2? size = null)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        if (size is { } s) sizeDelta = s;
        return this;
    }

    /// <summary>Stretches over the whole parent, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMaxNow = offsetMax;
            sizeDelta = offsetMaxNow - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMinNow = offsetMin;
            sizeDelta = value - offsetMinNow;
            anchoredPosition = offsetMinNow + sizeDelta * pivot;
        }
    }

    /// <summary>Rotation about the screen axis in degrees, counter-clockwise.</summary>
    public float rotationZ
    {
        get
        {
            var x = Vector3.Transform(Vector3.UnitX, localRotation);
            return MathF.Atan2(x.Y, x.X) * MathUtil.Rad2Deg;
        }
        set => localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathUtil.Deg2Rad);
    }

    /// <summary>The element's rectangle in its own space (pivot at the origin) on the current screen.</summary>
    public Rect rect
    {
        get
        {
            var host = GameContext.Current.Host;
            Compute(host.ScreenWidth, host.ScreenHeight, out var r);
            return r;
        }
    }

    /// <summary>Bounding box of the element in screen pixels (origin top left, y down).</summary>
    public Rect GetScreenRect(int screenWidth, int screenHeight)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(screenWidth, screenHeight, c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>The four corners in screen pixels: bottom left, top left, top right, bottom right.</summary>
    public void GetScreenCorners(int screenWidth, int screenHeight, Span<Vector2> corners)
    {
        var m = GetLocalToScreen(screenWidth, screenHeight, out var r);
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>Whether a screen point (pixels, y down) falls inside the element, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, int screenWidth, int screenHeight)
    {
        var m = GetLocalToScreen(screenWidth, screenHeight, out var r);
        return Matrix3x2.Invert(m, out var inv) && r.Contains(Vector2.Transform(screenPoint, inv));
    }

    /// <summary>Maps the element's own space to screen pixels; also gives its rectangle in that space.</summary>
    public Matrix3x2 GetLocalToScreen(int screenWidth, int screenHeight, out Rect localRect)
    {
        var toCanvas = Compute(screenWidth, screenHeight, out localRect);
        var canvas = Canvas.RootOf(this);
        float scale = canvas is null ? 1f : canvas.ScaleFactor(screenWidth, screenHeight);
        return toCanvas * Canvas.CanvasToScreen(scale, screenHeight);
    }

    /// <summary>Maps the element's own space to its canvas's space (reference pixels, y up).</summary>
    internal Matrix3x2 Compute(int screenWidth, int screenHeight, out Rect localRect)
    {
        var parentRt = ParentRect();
        if (parentRt is null || gameObject.GetComponent<Canvas>() is { } c && c.isRoot)
        {
            var canvas = gameObject.GetComponent<Canvas>();
            float scale = canvas is null ? 1f : canvas.ScaleFactor(screenWidth, screenHeight);
            localRect = new Rect(0, 0, screenWidth / scale, screenHeight / scale);
            return Matrix3x2.Identity;
        }
        var parentToCanvas = parentRt.Compute(screenWidth, screenHeight, out var parentRect);
        var local = Layout(parentRect, out localRect);
        return local * parentToCanvas;
    }

    /// <summary>Places this element in its parent's rectangle: the local-to-parent matrix and its own rectangle.</summary>
    internal Matrix3x2 Layout(Rect parentRect, out Rect localRect)
    {
        var aMin = parentRect.min + anchorMin * parentRect.size;
        var aMax = parentRect.min + anchorMax * parentRect.size;
        var size = aMax - aMin + sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
        localRect = new Rect(-size * pivot, size);
        var s = localScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        float rot = rotationZ;
        if (rot != 0) m *= Matrix3x2.CreateRotation(rot * MathUtil.Deg2Rad);
        m *= Matrix3x2.CreateTranslation(pivotPos);
        return m;
    }

    /// <summary>The nearest rectangle above this one (plain transforms in between are passed through).</summary>
    internal RectTransform? ParentRect()
    {
        for (var p = parent; p is not null; p = p.parent)
            if (p is RectTransform rt) return rt;
        return null;
    }
}
