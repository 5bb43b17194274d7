using Smashyard.Engine.Replays;
using Smashyard.Engine.UI;
using static Smashyard.Game.MenuWidgets;

namespace Smashyard.Game;

/// <summary>
/// The result dialogs' REPLAY button, and the part of the HUD that tells the level's recording how it ended and
/// keeps it when the game quits in the middle of a level.
/// </summary>
public sealed class ReplayButtons : Behaviour
{
    public const string ButtonName = "ReplayButton";
    private GamePlayHud? hud;
    private LevelResult noted;

    /// <summary>Adds a REPLAY button to the top of the complete and failed dialogs of a HUD that has them.</summary>
    public static void Add(GameObject canvas, GamePlayHud h)
    {
        foreach (var dialog in new[] { "LevelComplete", "LevelFail" })
        {
            var box = canvas.transform.Find(dialog)?.Find(dialog + "Box")?.gameObject;
            if (box is null) continue;
            var b = Button(ButtonName, box, "REPLAY", Grey(), () => LevelReplays.Watch(GameContext.Current), 22, IconKind.Camera);
            b.gameObject.At(1, 1, -100, -52, 170, 52);
        }
        canvas.AddComponent<ReplayButtons>(r => r.hud = h);
    }

    protected override void Awake()
    {
        // a replay being watched has nothing to replay
        if (Replays.Of(GameContext.Current).Playing is null) return;
        foreach (var b in gameObject.GetComponentsInChildren<Button>(true))
            if (b.gameObject.name == ButtonName) b.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (hud is null || hud.result == noted) return;
        noted = hud.result;
        LevelReplays.NoteResult(GameContext.Current, noted);
    }

    protected override void OnApplicationQuit() => Replays.Of(GameContext.Current).EndRecording();
}
