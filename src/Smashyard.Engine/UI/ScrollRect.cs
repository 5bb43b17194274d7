using System.Numerics;

namespace Smashyard.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and with the mouse wheel, kept inside its
/// bounds, with a little glide after a flick. Normalized positions run 0..1: x from the left, y from the
/// bottom (1 is the top of the content).
/// </summary>
public sealed class ScrollRect : Behaviour
{
    public RectTransform? content;
    /// <summary>The visible window; the scroll rect's own rectangle when not set. Content should be its child.</summary>
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    /// <summary>Reference pixels moved per wheel notch.</summary>
    public float scrollSensitivity = 60f;
    public bool inertia = true;
    /// <summary>Share of the glide speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    public readonly ValueChangedEvent<Vector2> onValueChanged = new();

    private Vector2 velocity;
    private bool dragging;
    private Vector2 lastPointer;

    public Vector2 velocityNow => velocity;

    private RectTransform View => viewport ?? gameObject.rectTransform!;

    /// <summary>Viewport and content rectangles, both in the viewport's own space.</summary>
    private bool GetBounds(out Rect view, out Rect contentBounds)
    {
        view = default; contentBounds = default;
        if (content is null || gameObject.rectTransform is null) return false;
        var host = GameContext.Current.Host;
        View.Compute(host.ScreenWidth, host.ScreenHeight, out view);
        var toView = content.Layout(view, out var local);
        var a = Vector2.Transform(local.min, toView);
        var b = Vector2.Transform(local.max, toView);
        contentBounds = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return true;
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get => GetBounds(out var v, out var c) ? Normalized(v.xMin, v.width, c.xMin, c.width, whenAllShown: 0) : 0;
        set
        {
            if (GetBounds(out var v, out var c) && content is not null)
                content.anchoredPosition.X += ShiftFor(value, v.xMin, v.width, c.xMin, c.width);
        }
    }

    public float verticalNormalizedPosition
    {
        get => GetBounds(out var v, out var c) ? Normalized(v.yMin, v.height, c.yMin, c.height, whenAllShown: 1) : 0;
        set
        {
            if (GetBounds(out var v, out var c) && content is not null)
                content.anchoredPosition.Y += ShiftFor(value, v.yMin, v.height, c.yMin, c.height);
        }
    }

    // One axis of the scroll position: 0 at the content's low edge, 1 at its high edge.
    private static float Normalized(float viewMin, float viewSize, float contentMin, float contentSize, float whenAllShown)
    {
        float hidden = contentSize - viewSize;
        return hidden <= 0 ? whenAllShown : Math.Clamp((viewMin - contentMin) / hidden, 0f, 1f);
    }

    // How far to move the content along one axis so that the position becomes the given one (0 when all is shown).
    private static float ShiftFor(float position, float viewMin, float viewSize, float contentMin, float contentSize)
    {
        float hidden = contentSize - viewSize;
        if (hidden <= 0) return 0;
        float want = viewMin - Math.Clamp(position, 0f, 1f) * hidden;
        return want - contentMin;
    }

    /// <summary>Moves the content by a distance in reference pixels (y up), then keeps it in bounds.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (content is null) return;
        if (!horizontal) delta.X = 0;
        if (!vertical) delta.Y = 0;
        if (delta == Vector2.Zero) return;
        content.anchoredPosition += delta;
        Clamp();
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Keeps the content covering the viewport; content smaller than the viewport sits at its top left.</summary>
    private void Clamp()
    {
        if (!GetBounds(out var v, out var c) || content is null) return;
        float dx = 0, dy = 0;
        if (c.width <= v.width) dx = v.xMin - c.xMin;
        else if (c.xMin > v.xMin) dx = v.xMin - c.xMin;
        else if (c.xMax < v.xMax) dx = v.xMax - c.xMax;
        if (c.height <= v.height) dy = v.yMax - c.yMax;
        else if (c.yMin > v.yMin) dy = v.yMin - c.yMin;
        else if (c.yMax < v.yMax) dy = v.yMax - c.yMax;
        if (dx != 0 || dy != 0)
        {
            content.anchoredPosition += new Vector2(horizontal ? dx : 0, vertical ? dy : 0);
            if (dx != 0) velocity.X = 0;
            if (dy != 0) velocity.Y = 0;
        }
    }

    internal void BeginDrag(Vector2 screenPoint)
    {
        dragging = true;
        lastPointer = screenPoint;
        velocity = Vector2.Zero;
    }

    internal void Drag(Vector2 screenPoint, float scale, float unscaledDelta)
    {
        var d = (screenPoint - lastPointer) / MathF.Max(scale, 1e-3f);
        lastPointer = screenPoint;
        var delta = new Vector2(d.X, -d.Y);
        if (unscaledDelta > 0) velocity = Vector2.Lerp(velocity, delta / unscaledDelta, 0.5f);
        ScrollBy(delta);
    }

    internal void EndDrag()
    {
        dragging = false;
        if (!inertia) velocity = Vector2.Zero;
    }

    /// <summary>Scrolls just enough that an element of the content lies inside the visible window (with a margin).</summary>
    public void ScrollIntoView(RectTransform element, float margin = 16f)
    {
        if (content is null || gameObject.rectTransform is null) return;
        var host = GameContext.Current.Host;
        int w = host.ScreenWidth, h = host.ScreenHeight;
        var view = View.GetScreenRect(w, h);
        var e = element.GetScreenRect(w, h);
        float scale = MathF.Max(Canvas.RootOf(transform)?.ScaleFactor(w, h) ?? 1f, 1e-3f);
        float m = margin * scale;
        float dx = 0, dy = 0;
        // Screen pixels, y down; the content moves in reference pixels, y up.
        if (e.width + 2 * m >= view.width) dx = view.center.X - e.center.X;
        else if (e.xMax + m > view.xMax) dx = view.xMax - m - e.xMax;
        else if (e.xMin - m < view.xMin) dx = view.xMin + m - e.xMin;
        if (e.height + 2 * m >= view.height) dy = view.center.Y - e.center.Y;
        else if (e.yMax + m > view.yMax) dy = view.yMax - m - e.yMax;
        else if (e.yMin - m < view.yMin) dy = view.yMin + m - e.yMin;
        velocity = Vector2.Zero;
        ScrollBy(new Vector2(dx / scale, -dy / scale));
    }

    /// <summary>One wheel movement (positive: away from the user, showing what lies above).</summary>
    internal void Wheel(float notches)
    {
        velocity = Vector2.Zero;
        if (vertical) ScrollBy(new Vector2(0, -notches * scrollSensitivity));
        else ScrollBy(new Vector2(notches * scrollSensitivity, 0));
    }

    protected override void LateUpdate()
    {
        if (dragging || velocity == Vector2.Zero) return;
        float dt = Time.unscaledDeltaTime;
        velocity *= MathF.Pow(decelerationRate, dt);
        if (velocity.LengthSquared() < 1f) { velocity = Vector2.Zero; return; }
        ScrollBy(velocity * dt);
    }
}
