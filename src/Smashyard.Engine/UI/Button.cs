namespace Smashyard.Engine.UI;

/// <summary>A clickable control.</summary>
public class Button : Selectable
{
    public readonly ButtonClickedEvent onClick = new();

    /// <summary>Clicks the button as a pointer or the keyboard would.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        if (GameContext.CurrentOrNull is { } ctx) Replays.Replays.Of(ctx).Pressed(this);
        onClick.Invoke();
    }

    internal override void PointerClick() => Press();
    internal override void Submit() => Press();
}
