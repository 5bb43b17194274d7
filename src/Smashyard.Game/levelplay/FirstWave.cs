namespace Smashyard.Game;

/// <summary>
/// Starts a free-mode root's first wave once play begins: when the HUD's in-play view comes up at the end of
/// the countdown, or at once in a scene without a HUD. The free-mode roots carry no <see cref="LevelBaseTask"/>,
/// so the countdown has no controller to call.
/// </summary>
internal sealed class FirstWave
{
    public bool started;

    public void Start(GameObject[] cars)
    {
        if (started) return;
        started = true;
        foreach (var car in cars) GarageCutScene.StartTruck(car);
    }

    public void StartWhenPlayBegins(GameObject[] cars)
    {
        if (started) return;
        var hud = GamePlayHud.instance;
        bool playing = hud == null || hud.GameplayUI == null || hud.GameplayUI.activeInHierarchy;
        if (playing) Start(cars);
    }
}
