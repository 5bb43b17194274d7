/*
 * Mirrors a bool into its graphic's enabled flag; clicks and submits flip it through isOn, so they
 * notify listeners, but only while the control is interactable.
 */
namespace Smashyard.Engine.UI;

/// <summary>An on/off switch; its graphic (a check mark) shows while it is on.</summary>
public class Toggle : Selectable
{
    private bool isOnField;
    public Graphic? graphic;
    public readonly ValueChangedEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => isOnField;
        set
        {
            // An unchanged value stops here, so a listener may write it back without looping.
            if (isOnField == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOnField = value;
        if (graphic is not null) graphic.enabled = value;
    }

    protected override void Awake()
    {
        base.Awake();
        // Brings the graphic in line with the value held before Awake.
        if (graphic is not null) graphic.enabled = isOnField;
    }

    internal override void PointerClick() { if (IsInteractable()) isOn = !isOn; }
    internal override void Submit() { if (IsInteractable()) isOn = !isOn; }
}
