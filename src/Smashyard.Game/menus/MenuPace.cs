using System.Numerics;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>
/// A software rasteriser draws the menu on the processor. While the player is at it (the pointer moves, a key
/// goes down, the focus moves) the menu runs at half the usual rate; once nothing has come in for a moment only
/// the showroom turns, slowly enough to show at a lower rate still, and the machine keeps its cores.
/// </summary>
public sealed class MenuPace : Behaviour
{
    public const int SoftwareMenuFps = 30, SoftwareQuietMenuFps = 20;
    /// <summary>Seconds without input after which the menu counts as still.</summary>
    public const float QuietAfterSeconds = 2f;
    private float quietFor;
    private Vector2 lastPointer;
    private Selectable? lastSelected;
    private bool software;

    protected override void OnEnable()
    {
        software = SystemInfo.graphicsDeviceSoftware;
        quietFor = 0;
        lastPointer = Input.mousePosition;
        lastSelected = GameContext.Current.UI.selected;
        if (software) Application.targetFrameRate = SoftwareMenuFps;
    }

    protected override void Update()
    {
        if (!software) return;
        var input = GameContext.Current.Input;
        var selected = GameContext.Current.UI.selected;
        bool moved = input.mousePosition != lastPointer || input.mouseScroll != 0 || input.DeviceKeyPressed() != KeyCode.None
                     || input.GetKey(KeyCode.Mouse0) || !ReferenceEquals(selected, lastSelected);
        lastPointer = input.mousePosition;
        lastSelected = selected;
        // real time: the game clock may be scaled or stopped under a dialog
        quietFor = moved ? 0 : quietFor + Time.unscaledDeltaTime;
        Application.targetFrameRate = quietFor >= QuietAfterSeconds ? SoftwareQuietMenuFps : SoftwareMenuFps;
    }

    protected override void OnDisable() => Application.targetFrameRate = 0;
}
