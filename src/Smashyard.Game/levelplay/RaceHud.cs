using Smashyard.Engine.UI;
using static Smashyard.Game.MenuWidgets;

namespace Smashyard.Game;

/// <summary>
/// The race panel of the in-play HUD: the player's lap ("LAP 2/3") and place ("POS 1/4") from the race's
/// <see cref="RaceStandings"/>. Its texts are made once and a label changes only when its value does.
/// </summary>
public sealed class RaceHud : Behaviour
{
    public RaceStandings? standings;
    public Text? lapText, positionText;

    private string[] lapTexts = Array.Empty<string>(), positionTexts = Array.Empty<string>();
    private int shownLap = -1, shownPosition = -1;

    /// <summary>The panel at the top centre of <paramref name="gameplayUi"/>, where a wave level shows its kill counter.</summary>
    public static RaceHud Build(GameObject gameplayUi, RaceStandings standings)
    {
        float top = AdOverlay.BannerHeight;
        var panel = Panel("RacePanel", gameplayUi, CardPanel()).At(0.5f, 1, 0, -top - 44, 380, 64);
        Icon("RaceLapIcon", panel, IconKind.Restart, Gold).At(0, 0.5f, 34, 0, 36, 36);
        var lap = Label("RaceLap", panel, "", 30, Ink, TextAnchor.MiddleLeft, outline: true);
        lap.gameObject.At(0, 0.5f, 130, 0, 150, 50);
        Icon("RacePositionIcon", panel, IconKind.Trophy, Gold).At(0.5f, 0.5f, 20, 0, 36, 36);
        var position = Label("RacePosition", panel, "", 30, Ink, TextAnchor.MiddleLeft, outline: true);
        position.gameObject.At(0.5f, 0.5f, 112, 0, 140, 50);
        return panel.AddComponent<RaceHud>(h =>
        {
            h.standings = standings;
            h.lapText = lap;
            h.positionText = position;
        });
    }

    protected override void Start()
    {
        if (standings == null) return;
        int laps = Math.Max(1, standings.laps), field = standings.Field;
        lapTexts = new string[laps + 1];
        for (int i = 1; i <= laps; i++) lapTexts[i] = $"LAP {i}/{laps}";
        positionTexts = new string[field + 1];
        for (int i = 1; i <= field; i++) positionTexts[i] = $"POS {i}/{field}";
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (standings == null || lapTexts.Length == 0) return;
        int lap = Math.Clamp(standings.Lap, 1, lapTexts.Length - 1);
        if (lap != shownLap && lapText != null) { shownLap = lap; lapText.text = lapTexts[lap]; }
        int pos = Math.Clamp(standings.Position, 1, positionTexts.Length - 1);
        if (pos != shownPosition && positionText != null) { shownPosition = pos; positionText.text = positionTexts[pos]; }
    }
}
