
/*
 * Gathers the fixed names and numbers the scenes share, and gives static access to values that
 * change during play. The constants are compile-time text and figures, with two lists that look up
 * truck locks and prices by the same truck number. The run-time properties forward to a State
 * object found through the current GameContext, so they last as long as that game's slot and are
 * not written to the settings store. The status methods at the end do go to the store. The other
 * part of the class reads State's fields by reflection to save and restore them for a replay.
 */
namespace Smashyard.Game;

/// <summary>
/// The names and values every scene shares: settings keys, scene names, prices, tunables, objective texts,
/// and the run-time state carried across scene loads. The run-time state lives in a per-game holder, so two
/// games in one process never see each other's values.
/// </summary>
public static partial class Constant
{
    // Profile keys (settings store).
    public const string level = "Level";
    public const string deadlyUnlockedLevels = "deadlyUnlockedLevels";
    public const string levelStunt = "LevelStunt";
    public const string levelTugOfWar = "LevelTugOfWar";
    public const string levelRaceMode = "LevelRaceMode";
    /// <summary>
    /// Coins reads and writes the purse under this key and falls back to defaultPlayerCoins when it
    /// is absent.
    /// </summary>
    public const string PlayerCoins = "Coins";
    public const string XP = "PlayerXP";
    public const string MaxXP = "MaxXp";
    public const string PlayerLevel = "PlayerLevel";
    /// <summary>
    /// The stored text differs from the member's name; changing the text would leave scores saved
    /// under it unread.
    /// </summary>
    public const string HighScore = "HigheScore";
    public const string SelectedCarNo = "SelectedCarNo";
    public const string SingleMode = "SingleMode";
    public const string MenuMusic = "MenuMusic";
    public const string Sound = "Sound";
    public const string RateUs = "RateUs";
    public const string ConsentAccepted = "ConsentAccepted";
    public const string IsfirsttimeReward = "IsfirsttimeReward";
    public const string BackFromGP = "BackFromGP";
    public const string ChartBoastPart = "ChartBoastPart";
    public const string MusicStatus = "MusicStatus";
    public const string SoundStatus = "SoundStatus";
    public const string ArenaSelected = "ArenaSelected";
    public const string MY_REWARD_KEY = "MY_REWARD_KEY";

    /// <summary>Lock key of truck N at index N (1..9); truck 0 is always owned and has none.</summary>
    public static readonly IReadOnlyList<string> CarLockKeys = new[]
    {
        "", "CarLock1", "CarLock2", "CarLock3", "CarLock4", "CarLock5", "CarLock6", "CarLock7", "CarLock8", "CarLock9",
    };

    // Scene names.
    public const string HomeScreen = "MainMenu";
    /// <summary>
    /// The scene name is the string, spaces included, and it often differs from the member's name,
    /// so renaming the member is harmless while editing the text is not.
    /// </summary>
    public const string GameplayScreen = "GamePlay";
    public const string MultiplayScreen = "GamePlay 1";
    public const string DeadlyScreen = "GamePlay 2";
    public const string FreeModeScreen = "GamePlay FreeMode";
    public const string StuntModeScreen = "GamePlayStunt";
    public const string TugOffWarScreen = "GamePlay tug of war";
    public const string RaceModeScreen = "GamePlayRace";
    public const string LoadingScreen = "Loading";

    // Truck prices in coins: truck N costs 5000 x N.
    public const int PriceCar1 = 5000;
    /// <summary>
    /// CarPrices picks these up by position, so a new truck needs an entry there and one at the
    /// same index in CarLockKeys.
    /// </summary>
    public const int PriceCar2 = 10000;
    public const int PriceCar3 = 15000;
    public const int PriceCar4 = 20000;
    public const int PriceCar5 = 25000;
    public const int PriceCar6 = 30000;
    public const int PriceCar7 = 35000;
    public const int PriceCar8 = 40000;
    public const int PriceCar9 = 45000;

    /// <summary>Price of truck N at index N (1..9); truck 0 is always owned and costs nothing.</summary>
    public static readonly IReadOnlyList<int> CarPrices = new[]
    {
        0, PriceCar1, PriceCar2, PriceCar3, PriceCar4, PriceCar5, PriceCar6, PriceCar7, PriceCar8, PriceCar9,
    };

    // Tunables.
    public const int defaultPlayerCoins = 0;
    public const int NextLevelUnlockValue = 1500;
    /// <summary>The game's store id; <see cref="MenuLinks.StorePage"/> is its store page.</summary>
    public const string Package_Name = "com.smashyard.derby";
    public const string More_App_URL = "https://store.smashyard.example/developer?id=Smashyard+Games";

    // Objective texts of the derby levels.
    public const string ObjectiveLvl1 = "Get ready for the real car wars! Eliminate your opponents";
    public const string ObjectiveLvl2 = "Destroy opponent cars and smash them";
    public const string ObjectiveLvl3 = "Demolish other cars in the arena and smash them";
    public const string ObjectiveLvl4 = "Begin car wars and Destroy every other car";
    /// <summary>
    /// Levels 5 to 10 reuse earlier texts by reference, so rewording one changes others too: an
    /// edit to ObjectiveLvl2 also shows in levels 5 and 10.
    /// </summary>
    public const string ObjectiveLvl5 = ObjectiveLvl2;
    public const string ObjectiveLvl6 = ObjectiveLvl1;
    public const string ObjectiveLvl7 = ObjectiveLvl3;
    public const string ObjectiveLvl8 = ObjectiveLvl1;
    public const string ObjectiveLvl9 = ObjectiveLvl4;
    public const string ObjectiveLvl10 = ObjectiveLvl2;
    public const string ObjectiveLvl11 = "Begin your Demolition Derby Survival Challenge. Destroy opponent cars.";

    // Shared run-time state (not persisted), one copy per game.
    private static State S => GameContext.Current.Slot<State>();

    /// <summary>
    /// Each access looks up the current game's State again, so the value follows
    /// GameContext.Current and nothing is cached between games.
    /// </summary>
    public static int currentLevel { get => S.currentLevel; set => S.currentLevel = value; }
    /// <summary>
    /// Starts at 0 in a new game, while the current levels of the other modes start at 1.
    /// </summary>
    public static int currentLevelDeadly { get => S.currentLevelDeadly; set => S.currentLevelDeadly = value; }
    public static int currentLevelStunt { get => S.currentLevelStunt; set => S.currentLevelStunt = value; }
    public static int currentLevelTugOfWar { get => S.currentLevelTugOfWar; set => S.currentLevelTugOfWar = value; }
    public static int currentLeveRaceMode { get => S.currentLeveRaceMode; set => S.currentLeveRaceMode = value; }
    public static int NumberOfLeveUnlock { get => S.NumberOfLeveUnlock; set => S.NumberOfLeveUnlock = value; }
    public static int Selected_Level { get => S.Selected_Level; set => S.Selected_Level = value; }
    /// <summary>
    /// Null until something sets it. SaveRunValues leaves a null out, and RestoreRunValues turns
    /// the missing entry back into null.
    /// </summary>
    public static string? CurrentScene { get => S.CurrentScene; set => S.CurrentScene = value; }
    /// <summary>
    /// The four mode flags are independent fields; setting one does not clear the others, so code
    /// that switches mode has to reset them itself.
    /// </summary>
    public static bool isDeadlyMode { get => S.isDeadlyMode; set => S.isDeadlyMode = value; }
    public static bool isStuntMode { get => S.isStuntMode; set => S.isStuntMode = value; }
    public static bool IsTugOfWarMode { get => S.IsTugOfWarMode; set => S.IsTugOfWarMode = value; }
    public static bool IsDerbyRaceMode { get => S.IsDerbyRaceMode; set => S.IsDerbyRaceMode = value; }
    public static bool Isnext { get => S.Isnext; set => S.Isnext = value; }
    public static int EnemyKilled { get => S.EnemyKilled; set => S.EnemyKilled = value; }
    public static int EnemyTaskLevelBase { get => S.EnemyTaskLevelBase; set => S.EnemyTaskLevelBase = value; }
    public static float PayerCurrentXP { get => S.PayerCurrentXP; set => S.PayerCurrentXP = value; }
    public static float CurrentXP { get => S.CurrentXP; set => S.CurrentXP = value; }
    /// <summary>
    /// Differs only by case from the constant MaxXP: this is the run-time number, the constant is a
    /// settings key. Playerlevel and PlayerLevel form the same kind of pair.
    /// </summary>
    public static float MaxXp { get => S.MaxXp; set => S.MaxXp = value; }
    public static int Playerlevel { get => S.Playerlevel; set => S.Playerlevel = value; }

    // Status operations; none of them flushes the store.

    public static int getDeadlyUnlockedLevels() => Settings.GetInt(deadlyUnlockedLevels, 1);

    /// <summary>
    /// The argument is added to the stored count and does not replace it. A profile without the key
    /// counts as 1, so passing 1 stores 2, and passing 2 after that stores 4.
    /// </summary>
    public static void setDeadlyUnlockedLevels(int adder) => Settings.SetInt(deadlyUnlockedLevels, getDeadlyUnlockedLevels() + adder);

    /// <summary>True when music is switched off.</summary>
    public static bool GetMusicStatus() => Settings.GetInt(MenuMusic, 0) == 1;
    /// <summary>
    /// True means off: it stores 1, the only value GetMusicStatus reports as switched off. A
    /// missing key reads as 0, so music is on in a new profile.
    /// </summary>
    public static void SetMusicStatus(bool state) => Settings.SetInt(MenuMusic, state ? 1 : 0);

    /// <summary>True when sound effects are switched off.</summary>
    public static bool GetSoundStatus() => Settings.GetInt(Sound, 0) == 1;
    /// <summary>
    /// True switches effects off, as with music. SoundManager checks this key on each PlaySound
    /// call, so the change applies from the next request; effects already playing carry on.
    /// </summary>
    public static void SetSoundStatus(bool state) => Settings.SetInt(Sound, state ? 1 : 0);

    /// <summary>
    /// False until SetRateUsStatus(true) has stored a 1; any other stored number also reads as
    /// false.
    /// </summary>
    public static bool GetRateUsStatus() => Settings.GetInt(RateUs, 0) == 1;
    public static void SetRateUsStatus(bool state) => Settings.SetInt(RateUs, state ? 1 : 0);

    /// <summary>
    /// Holds the run-time values of one game. SaveRunValues and RestoreRunValues find its public
    /// instance fields by reflection and use the field names as keys, so a field made private or
    /// turned into a property drops out of replays, and a renamed one no longer matches older
    /// saves. Field types must also convert to and from invariant text, as the numbers, flags and
    /// string here do.
    /// </summary>
    private sealed class State
    {
        /// <summary>
        /// These initial values are what a new game sees before any menu writes to them. On
        /// restore, a number or flag missing from the saved set keeps what it has at that moment
        /// and does not return to its initial value.
        /// </summary>
        public int currentLevel = 1;
        public int currentLevelDeadly;
        public int currentLevelStunt = 1;
        public int currentLevelTugOfWar = 1;
        public int currentLeveRaceMode = 1;
        public int NumberOfLeveUnlock = 1;
        public int Selected_Level;
        public string? CurrentScene;
        public bool isDeadlyMode, isStuntMode, IsTugOfWarMode, IsDerbyRaceMode, Isnext;
        public int EnemyKilled, EnemyTaskLevelBase;
        public float PayerCurrentXP, CurrentXP, MaxXp;
        public int Playerlevel;
    }
}
