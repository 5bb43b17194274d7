namespace Smashyard.Game;

/// <summary>
/// The one owner of the player's progress: the five level counters in the settings store and their in-memory
/// copies in <see cref="Constant"/>, the level and hit rewards, and experience. Level play and the menus call
/// these; nothing else writes a counter.
/// </summary>
public static class Progress
{
    /// <summary>Experience above the threshold is dropped; each level-up raises the next threshold by this much.</summary>
    public const float ThresholdStep = 150f;

    /// <summary>At boot: a counter that was never written reads 0; it becomes 1, so level 1 of every mode is open.</summary>
    public static void SeedAtBoot()
    {
        Constant.currentLevel = Seed(Constant.level);
        Constant.currentLevelDeadly = Seed(Constant.deadlyUnlockedLevels);
        Constant.currentLevelStunt = Seed(Constant.levelStunt);
        Constant.currentLevelTugOfWar = Seed(Constant.levelTugOfWar);
        Constant.currentLeveRaceMode = Seed(Constant.levelRaceMode);
        Constant.NumberOfLeveUnlock = Settings.GetInt(Constant.level, 0) % GameModes.LevelBlockSize;
    }

    private static int Seed(string key)
    {
        int value = Settings.GetInt(key, 0);
        if (value != 0) return value;
        Settings.SetInt(key, 1);
        return Settings.GetInt(key, 0);
    }

    /// <summary>When the main menu wakes: the deadly copy follows the store.</summary>
    public static void ReloadDeadly() => Constant.currentLevelDeadly = Constant.getDeadlyUnlockedLevels();

    /// <summary>When the main menu starts: the copies follow the store wherever it is past level 1.</summary>
    public static void ReloadInMenu()
    {
        int stored = Settings.GetInt(Constant.level, 0);
        if (stored > 1)
        {
            Constant.currentLevel = stored;
            Constant.NumberOfLeveUnlock = stored % GameModes.LevelBlockSize;
        }
        int stunt = Settings.GetInt(Constant.levelStunt, 0);
        if (stunt > 1) Constant.currentLevelStunt = stunt;
        int tug = Settings.GetInt(Constant.levelTugOfWar, 0);
        if (tug > 1) Constant.currentLevelTugOfWar = tug;
        int race = Settings.GetInt(Constant.levelRaceMode, 0);
        if (race > 1) Constant.currentLeveRaceMode = race;
    }

    /// <summary>
    /// A win of <paramref name="level"/> opens the mode's next level when it was the mode's current one. Free mode
    /// counts as the derby. The in-memory copy is left for Next to advance.
    /// </summary>
    public static void UnlockAfterWin(GameMode mode, int level)
    {
        switch (mode.Kind)
        {
            case GameModeKind.Deadly:
                if (level == Constant.currentLevelDeadly) Constant.setDeadlyUnlockedLevels(1);
                break;
            case GameModeKind.Stunt:
                if (level == Constant.currentLevelStunt) Settings.SetInt(Constant.levelStunt, Constant.currentLevelStunt + 1);
                break;
            case GameModeKind.TugOfWar:
                if (level == Constant.currentLevelTugOfWar) Settings.SetInt(Constant.levelTugOfWar, Constant.currentLevelTugOfWar + 1);
                break;
            case GameModeKind.Race:
                if (level == Constant.currentLeveRaceMode) Settings.SetInt(Constant.levelRaceMode, Constant.currentLeveRaceMode + 1);
                break;
            default:
                if (level == Constant.currentLevel) Settings.SetInt(Constant.level, Constant.currentLevel + 1);
                break;
        }
    }

    /// <summary>Next: the in-memory current level of the mode moves on (free mode has none of its own).</summary>
    public static void AdvanceCurrentLevel(GameMode mode)
    {
        switch (mode.Kind)
        {
            case GameModeKind.Derby: Constant.currentLevel += 1; break;
            case GameModeKind.Deadly: Constant.currentLevelDeadly += 1; break;
            case GameModeKind.Stunt: Constant.currentLevelStunt += 1; break;
            case GameModeKind.TugOfWar: Constant.currentLevelTugOfWar += 1; break;
            case GameModeKind.Race: Constant.currentLeveRaceMode += 1; break;
        }
    }

    /// <summary>
    /// The menus open the next level of a mode (for coins or a video): the copy moves on and the store follows it
    /// (the deadly store counts up by one). Only the derby, deadly and tug-of-war grids sell levels.
    /// </summary>
    public static void OpenNextLevel(GameModeKind kind)
    {
        switch (kind)
        {
            case GameModeKind.Derby:
                Constant.currentLevel += 1;
                Settings.SetInt(Constant.level, Constant.currentLevel);
                break;
            case GameModeKind.Deadly:
                Constant.currentLevelDeadly += 1;
                Constant.setDeadlyUnlockedLevels(1);
                break;
            case GameModeKind.TugOfWar:
                Constant.currentLevelTugOfWar += 1;
                Settings.SetInt(Constant.levelTugOfWar, Constant.currentLevelTugOfWar);
                break;
            default:
                Debug.LogWarning($"Progress: the {kind} grid sells no levels.");
                break;
        }
    }

    /// <summary>The derby's position inside its block of ten, from the store.</summary>
    public static void SyncDerbyBlock() => Constant.NumberOfLeveUnlock = Settings.GetInt(Constant.level, 0) % GameModes.LevelBlockSize;

    /// <summary>Pays a won level's reward at once and returns the balance before it (the counter counts up from there).</summary>
    public static int PayLevelReward()
    {
        int before = Coins.Balance;
        Coins.Add(Economy.LevelReward);
        return before;
    }

    /// <summary>Pays a hit on an opponent.</summary>
    public static void PayHitReward() => Coins.Add(Economy.HitReward);

    /// <summary>Experience earned in the current attempt.</summary>
    public static void AddExperience(float xp) => Constant.PayerCurrentXP += xp;

    /// <summary>
    /// Banks the attempt's experience. At or over the threshold the player levels up: experience starts again at 0
    /// (what is above the threshold is dropped) and the threshold rises by <see cref="ThresholdStep"/>. True on a
    /// level-up; <see cref="Constant.Playerlevel"/> is then the new level.
    /// </summary>
    public static bool TakeExperience()
    {
        Constant.CurrentXP = Settings.GetFloat(Constant.XP, 0f);
        Settings.SetFloat(Constant.XP, Constant.PayerCurrentXP + Constant.CurrentXP);
        Constant.CurrentXP = Settings.GetFloat(Constant.XP, 0f);
        Constant.MaxXp = Settings.GetFloat(Constant.MaxXP, 0f);
        Constant.Playerlevel = Settings.GetInt(Constant.PlayerLevel, 0);
        bool up = Constant.CurrentXP >= Constant.MaxXp;
        Constant.PayerCurrentXP = 0;
        if (up)
        {
            Constant.CurrentXP = 0;
            Constant.MaxXp += ThresholdStep;
            Constant.Playerlevel += 1;
        }
        Settings.SetFloat(Constant.MaxXP, Constant.MaxXp);
        Settings.SetFloat(Constant.XP, Constant.CurrentXP);
        Settings.SetInt(Constant.PlayerLevel, Constant.Playerlevel);
        return up;
    }
}
