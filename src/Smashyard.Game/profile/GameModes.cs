using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>The ways of playing, in the order the main menu lays out their cards and picks the chosen one.</summary>
public enum GameModeKind { Derby, Online, Deadly, FreeMode, Stunt, TugOfWar, Race }

/// <summary>
/// A lock on a mode: it opens at a derby level, or earlier (<see cref="EarlyDerbyLevel"/>) once another
/// counter has reached <see cref="EarlyValue"/>.
/// </summary>
public sealed record ModeLock(int DerbyLevel, string DialogText, int EarlyDerbyLevel = 0, string? EarlyKey = null, int EarlyValue = 0)
{
    /// <summary>The caption over the locked card.</summary>
    public string Reason => $"REACH DERBY LEVEL {DerbyLevel}";

    /// <summary>Whether the mode is open for a profile whose derby counter ("Level") is <paramref name="derbyLevel"/>.</summary>
    public bool IsOpen(int derbyLevel) =>
        derbyLevel >= DerbyLevel || (EarlyKey is not null && derbyLevel >= EarlyDerbyLevel && Settings.GetInt(EarlyKey, 0) >= EarlyValue);
}

/// <summary>A mode's card on mode selection: title, hint, icon and its centre from the middle of the panel.</summary>
public sealed record ModeCard(string Title, string Hint, IconKind Icon, float X, float Y);

/// <summary>
/// The analytics events of a mode: <see cref="Select"/> when it is chosen in the menu (null: none), and the
/// prefixes sent when one of its levels starts, fails or completes (a mode with levels appends the level number).
/// </summary>
public sealed record ModeEvents(string? Select, string Started, string Failed, string Completed);

/// <summary>
/// One way of playing: its gameplay scene, its card on mode selection, the panel the card opens, its lock,
/// the settings key of its level counter and how many levels it has, and the analytics events it sends.
/// The <see cref="Constant"/> flags (isDeadlyMode, ...) stay what the running game reads; this is the table
/// the menus and the scene catalog build from. The menu objects are named after <see cref="Name"/>.
/// </summary>
public sealed record GameMode(GameModeKind Kind, string Name, string Scene)
{
    private readonly string? cardName, panelName;

    public required ModeCard Card { get; init; }
    public required ModeEvents Events { get; init; }

    /// <summary>The card's object: Name + "Card".</summary>
    public string CardName { get => cardName ?? Name + "Card"; init => cardName = value; }

    /// <summary>The object the card opens: Name + "Panel", or another (the garage, for a mode without levels to pick).</summary>
    public string PanelName { get => panelName ?? Name + "Panel"; init => panelName = value; }

    /// <summary>The lock over the card, when the mode has one: Name + "LockCard".</summary>
    public string LockCardName => Name + "LockCard";

    public string PanelTitle { get; init; } = "";
    public string PanelHint { get; init; } = "";
    /// <summary>The settings key of the highest open level; null for modes without levels.</summary>
    public string? LevelKey { get; init; }
    /// <summary>Levels of the mode; 0 for the endless and online modes.</summary>
    public int LevelCount { get; init; }
    public ModeLock? Lock { get; init; }
}

/// <summary>The table of game modes.</summary>
public static class GameModes
{
    /// <summary>Levels come in blocks of this many: the derby strip's blocks, and the grids' watch-a-video limit.</summary>
    public const int LevelBlockSize = 10;

    private const int DerbyLevels = 3 * LevelBlockSize;
    private const int TugOfWarOpensAt = 5, RaceOpensAt = 7;

    // Levels of any mode without an event of its own report under these.
    private const string OtherFailed = "User_Failed_RaceModeLevel_";

    private static ModeEvents OtherLevels(string? select) => new(select, "User_Started_RaceModeLevel_", OtherFailed, "User_Completed_RaceModeLevel_");

    public static readonly GameMode Derby = new(GameModeKind.Derby, "Derby", Constant.GameplayScreen)
    {
        Card = new("DERBY", $"{DerbyLevels} levels: wreck every rival", IconKind.Trophy, -435, 90),
        PanelTitle = $"DERBY: {DerbyLevels} LEVELS", PanelHint = "Wreck every rival to win. Locked levels open as you win, or for coins.",
        LevelKey = Constant.level, LevelCount = DerbyLevels, Events = OtherLevels(null),
    };

    public static readonly GameMode Online = new(GameModeKind.Online, "Online", Constant.MultiplayScreen)
    {
        Card = new("ONLINE", "Rooms of up to 4 players", IconKind.Next, -145, 90), PanelName = "ArenaPanel",
        PanelTitle = "ONLINE ARENA", PanelHint = "Up to four players wreck each other; the most hits wins.",
        Events = OtherLevels("Multiplayer_Select"),
    };

    public static readonly GameMode Deadly = new(GameModeKind.Deadly, "Deadly", Constant.DeadlyScreen)
    {
        Card = new("DEADLY", "Ten brutal survival levels", IconKind.Repair, 145, 90),
        PanelTitle = "DEADLY LADDER", PanelHint = "Ten survival levels against the whole arena.",
        LevelKey = Constant.deadlyUnlockedLevels, LevelCount = LevelBlockSize,
        Events = new("DeadlyMode_Select", "User_Started_DeadModeLevel_", "User_Failed_DeadModeLevel_", "User_Completed_DeadModeLevel_"),
    };

    public static readonly GameMode FreeMode = new(GameModeKind.FreeMode, "FreeMode", Constant.FreeModeScreen)
    {
        Card = new("FREE MODE", "Endless waves of trucks", IconKind.Restart, 435, 90), PanelName = "CarSelectionStuff",
        Events = new("FreeMode_Select", "User_Started_FreeMode", "User_Failed_FreeMode", "User_Completed_FreeMode"),
    };

    public static readonly GameMode Stunt = new(GameModeKind.Stunt, "Stunt", Constant.StuntModeScreen)
    {
        Card = new("STUNT", "Ramps, jumps and flips", IconKind.ArrowUp, -290, -130),
        PanelTitle = "STUNT MODE", PanelHint = "Ramps, jumps and flips: reach the finish.", LevelKey = Constant.levelStunt, LevelCount = LevelBlockSize,
        Events = new("StuntMode_Select", "User_Started_StuntMode_", "User_Failed_StuntMode_", "User_Completed_StuntMode_"),
    };

    public static readonly GameMode TugOfWar = new(GameModeKind.TugOfWar, "TugOfWar", Constant.TugOffWarScreen)
    {
        Card = new("TUG OF WAR", "Drag your rival over the line", IconKind.ArrowLeft, 0, -130),
        PanelTitle = "TUG OF WAR", PanelHint = "Drag your rival over the line.", LevelKey = Constant.levelTugOfWar, LevelCount = LevelBlockSize,
        Lock = new ModeLock(TugOfWarOpensAt, $"PLAY {TugOfWarOpensAt} DERBY LEVELS TO UNLOCK TUG OF WAR"),
        Events = new("TugOfWarMode_Select", "User_Started_TugOfWarModeLevel_", OtherFailed, "User_Completed_TugOfWarMode_"),
    };

    public static readonly GameMode Race = new(GameModeKind.Race, "Race", Constant.RaceModeScreen)
    {
        Card = new("RACE", "First truck to the finish", IconKind.ArrowRight, 290, -130),
        PanelTitle = "RACE MODE", PanelHint = "First truck over the finish line wins.", LevelKey = Constant.levelRaceMode, LevelCount = LevelBlockSize,
        // Open at its own derby level, or as soon as tug of war is open once its second level is.
        Lock = new ModeLock(RaceOpensAt, $"PLAY {RaceOpensAt} LEVELS TO UNLOCK THIS MODE", EarlyDerbyLevel: TugOfWarOpensAt, EarlyKey: Constant.levelTugOfWar, EarlyValue: 2),
        Events = new("RaceMode_Select", "User_Started_RaceMode_", "User_Failed_RaceMode_", "User_Completed_RaceMode_"),
    };

    /// <summary>Every mode, in <see cref="GameModeKind"/> order (index = kind).</summary>
    public static readonly IReadOnlyList<GameMode> All = new[] { Derby, Online, Deadly, FreeMode, Stunt, TugOfWar, Race };

    /// <summary>The modes behind a lock, in the order of the menu's lock cards.</summary>
    public static readonly IReadOnlyList<GameMode> Locked = All.Where(m => m.Lock is not null).ToArray();

    public static GameMode Of(GameModeKind kind) => All[(int)kind];

    /// <summary>The mode of a gameplay scene; null for any other scene.</summary>
    public static GameMode? OfScene(string? scene) => All.FirstOrDefault(m => m.Scene == scene);
}
