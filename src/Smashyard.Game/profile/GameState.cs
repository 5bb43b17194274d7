using System.Collections;

namespace Smashyard.Game;

/// <summary>The boot object: seeds the level counters of the profile, then opens the main menu.</summary>
public sealed class GameState : Behaviour
{
    private static readonly WaitForSeconds bootDelay = new(0.1f);

    protected override void Awake()
    {
        Constant.currentLevel = Seed(Constant.level);
        Constant.currentLevelDeadly = Seed(Constant.deadlyUnlockedLevels);
        Constant.currentLevelStunt = Seed(Constant.levelStunt);
        Constant.currentLevelTugOfWar = Seed(Constant.levelTugOfWar);
        Constant.currentLeveRaceMode = Seed(Constant.levelRaceMode);
        Constant.NumberOfLeveUnlock = Settings.GetInt(Constant.level, 0) % 10;
    }

    protected override void Start()
    {
        StartCoroutine(OpenMainMenu());
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>A counter that was never written reads 0; it becomes 1 so level 1 of every mode is open.</summary>
    private static int Seed(string key)
    {
        int value = Settings.GetInt(key, 0);
        if (value != 0) return value;
        Settings.SetInt(key, 1);
        return Settings.GetInt(key, 0);
    }

    private static IEnumerator OpenMainMenu()
    {
        yield return bootDelay;
        SceneManager.LoadScene(Constant.HomeScreen);
    }
}
