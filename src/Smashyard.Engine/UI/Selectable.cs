using System.Numerics;

namespace Smashyard.Engine.UI;

/// <summary>
/// A control the pointer and the keyboard can reach: it shows normal, hover, pressed and disabled looks on
/// its target graphic (tint, and optionally a sprite per state).
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    /// <summary>Off: arrow keys and the d-pad never move the selection onto this control.</summary>
    public bool navigable = true;
    /// <summary>The control the selection starts on when its screen shows (on a canvas that selects on show).</summary>
    public bool firstSelected;
    /// <summary>The graphic that shows the state; the graphic on the same object when not set.</summary>
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.Default;
    public Sprite? highlightedSprite, pressedSprite, disabledSprite;

    private Color tint = Color.white;
    private bool tintKnown;

    public SelectionState currentState { get; internal set; }

    /// <summary>Interactable, on an active object and not inside a group that switched interaction off.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    public RectTransform rectTransform => gameObject.rectTransform ?? throw new InvalidOperationException($"'{name}' needs a rect transform");

    protected override void Awake()
    {
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    protected override void OnEnable() => GameContext.Current.UI.Register(this);

    protected override void OnDisable()
    {
        GameContext.Current.UI.Unregister(this);
        currentState = SelectionState.Normal;
        ApplyLook(SelectionState.Normal, instant: true, 0);
    }

    /// <summary>Pointer went down on the control.</summary>
    internal virtual void PointerDown(Vector2 screenPoint, UISystem ui) { }
    /// <summary>The pointer moved while held down after going down on the control.</summary>
    internal virtual void PointerDrag(Vector2 screenPoint, UISystem ui) { }
    /// <summary>Pointer went down and came up on the control.</summary>
    internal virtual void PointerClick() { }
    /// <summary>Enter, Space or the gamepad's confirm button while the control is selected.</summary>
    internal virtual void Submit() { }
    /// <summary>An arrow key while selected; true when the control used it (sliders), so the selection stays.</summary>
    internal virtual bool Move(Vector2 direction) => false;

    internal void ApplyLook(SelectionState state, bool instant, float unscaledDelta)
    {
        var g = targetGraphic;
        if (g is null) return;
        var target = colors.For(state);
        if (instant || !tintKnown || colors.fadeDuration <= 0) tint = target;
        else tint = Color.Lerp(tint, target, Math.Clamp(unscaledDelta / colors.fadeDuration, 0f, 1f));
        tintKnown = true;
        g.stateTint = tint;
        if (g is Image img)
            img.overrideSprite = state switch
            {
                SelectionState.Highlighted => highlightedSprite,
                SelectionState.Pressed => pressedSprite ?? highlightedSprite,
                SelectionState.Disabled => disabledSprite,
                _ => null,
            };
    }
}
