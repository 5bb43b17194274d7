namespace Smashyard.Engine.UI;

/// <summary>A clickable control.</summary>
public class Button : Behaviour
{
    public bool interactable = true;
    public readonly ButtonClickedEvent onClick = new();

    /// <summary>Clicks the button as a pointer or the keyboard would.</summary>
    public void Press()
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick.Invoke();
    }
}
