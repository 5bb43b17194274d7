namespace Smashyard.Engine.Hosting;

/// <summary>Quality levels of the running game.</summary>
public static class QualitySettings
{
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true) => GameContext.Current.Quality.SetQualityLevel(level, applyExpensiveChanges);
    /// <summary>The player's own choice: above the machine's cap too.</summary>
    public static void ChooseQualityLevel(int level) => GameContext.Current.Quality.ChooseQualityLevel(level);
    public static int GetQualityLevel() => GameContext.Current.Quality.Level;
    public static QualityPreset current => GameContext.Current.Quality.Current;
}
