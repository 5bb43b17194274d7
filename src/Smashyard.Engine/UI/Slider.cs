using System.Numerics;

namespace Smashyard.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by dragging or by the arrow keys while selected. It keeps
/// its fill and handle rectangles in step with the value.
/// </summary>
public class Slider : Selectable
{
    private float valueField;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    /// <summary>Grows with the value (anchored inside the fill area).</summary>
    public RectTransform? fillRect;
    /// <summary>Rides at the value (anchored inside the handle area).</summary>
    public RectTransform? handleRect;
    public readonly ValueChangedEvent<float> onValueChanged = new();

    public float value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (valueField - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != valueField;
        valueField = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    /// <summary>Moves the fill and the handle to the current value.</summary>
    public void UpdateVisuals()
    {
        float n = Math.Clamp(normalizedValue, 0f, 1f);
        int axis = Horizontal ? 0 : 1;
        if (fillRect is not null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            var min = handleRect.anchorMin; var max = handleRect.anchorMax;
            float at = Reversed ? 1 - n : n;
            Set(ref min, axis, at); Set(ref max, axis, at);
            Set(ref min, 1 - axis, 0); Set(ref max, 1 - axis, 1);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    internal override void PointerDown(Vector2 screenPoint, UISystem ui) => SetFromPointer(screenPoint, ui);
    internal override void PointerDrag(Vector2 screenPoint, UISystem ui) => SetFromPointer(screenPoint, ui);

    private void SetFromPointer(Vector2 screenPoint, UISystem ui)
    {
        if (!IsInteractable()) return;
        // The track is the area the fill (or the handle) moves in; the slider itself when there is none.
        var area = fillRect?.ParentRect() ?? handleRect?.ParentRect() ?? rectTransform;
        var m = area.GetLocalToScreen(ui.ScreenWidth, ui.ScreenHeight, out var r);
        if (!Matrix3x2.Invert(m, out var inv)) return;
        var local = Vector2.Transform(screenPoint, inv);
        float t = Horizontal ? (local.X - r.xMin) / MathF.Max(r.width, 1e-3f) : (local.Y - r.yMin) / MathF.Max(r.height, 1e-3f);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1 - t : t;
    }

    internal override bool Move(Vector2 d)
    {
        if (!IsInteractable()) return false;
        float along = Horizontal ? d.X : -d.Y; // screen directions: y down
        if (along == 0) return false;
        if (Reversed) along = -along;
        float step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        value += MathF.Sign(along) * step;
        return true;
    }
}
