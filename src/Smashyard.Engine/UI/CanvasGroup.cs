namespace Smashyard.Engine.UI;

/// <summary>
/// Fades and switches a whole subtree: its alpha multiplies every graphic below, and a group that is not
/// interactable (or does not block raycasts) lets the pointer through to what lies behind it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alphaField = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Groups above this one no longer count.</summary>
    public bool ignoreParentGroups;

    public float alpha
    {
        get => alphaField;
        set => alphaField = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
