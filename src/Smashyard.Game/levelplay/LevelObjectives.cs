namespace Smashyard.Game;

/// <summary>
/// Objectives of the derby levels past the thirteen fixed ones, so every level opens with its goal and the
/// countdown always has a dialog to close. Levels 14 on alternate day (even) and night (odd).
/// </summary>
public static class LevelObjectives
{
    /// <summary>Texts for levels 14, 15, … in turn; none names the sky, since the turn of texts does not follow day and night.</summary>
    public static readonly IReadOnlyList<string> Derby = new[]
    {
        "Three waves are coming. Smash every car and stay in one piece",
        "Wreck every opponent before they wreck you",
        "Heavier trucks enter the arena. Destroy them all",
        "Survive the waves and leave nothing but scrap",
        "The toughest drivers are here. Eliminate your opponents",
    };

    public static (bool Night, string? Text) Extra(IReadOnlyList<string> texts, int level) =>
        level > 13 && texts.Count > 0 ? (level % 2 == 1, texts[(level - 14) % texts.Count]) : (false, null);
}
