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

/// <summary>
/// One way of playing: its gameplay scene, its card on mode selection, the panel the card opens, its lock,
/// the settings key of its level counter and how many levels it has, and the analytics events it sends.
/// The <see cref="Constant"/> flags (isDeadlyMode, ...) stay what the running game reads; this is the table
/// the menus and the scene catalog build from.
/// </summary>
public sealed record GameMode
{
    public required GameModeKind Kind { get; init; }
    /// <summary>The gameplay scene (one of <see cref="Constant"/>'s scene names).</summary>
    public required string Scene { get; init; }
    public required string CardName { get; init; }
    public required string CardTitle { get; init; }
    public required string CardHint { get; init; }
    public required IconKind CardIcon { get; init; }
    /// <summary>The card's centre on mode selection, from the middle of the panel.</summary>
    public required float CardX { get; init; }
    public required float CardY { get; init; }
    /// <summary>The object the card opens: the mode's panel, or the garage for a mode that has no levels to pick.</summary>
    public required string PanelName { get; init; }
    public string PanelTitle { get; init; } = "";
    public string PanelHint { get; init; } = "";
    /// <summary>The prefix of the level buttons' names in a ten-level grid ("Deadly" gives "Deadly 1" ...).</summary>
    public string GridPrefix { get; init; } = "";
    /// <summary>The settings key of the highest open level; null for modes without levels.</summary>
    public string? LevelKey { get; init; }
    /// <summary>Levels of the mode; 0 for the endless and online modes.</summary>
    public int LevelCount { get; init; }
    public ModeLock? Lock { get; init; }
    /// <summary>Sent when the mode is chosen in the menu; null when choosing it sends nothing.</summary>
    public string? SelectEvent { get; init; }
    /// <summary>Sent when a level starts, fails or completes; a mode with levels appends the level number.</summary>
    public required string StartedEvent { get; init; }
    public required string FailedEvent { get; init; }
    public required string CompletedEvent { get; init; }
}

/// <summary>The table of game modes.</summary>
public static class GameModes
{
    /// <summary>Levels come in blocks of this many: the derby strip's blocks, and the grids' watch-a-video limit.</summary>
    public const int LevelBlockSize = 10;

    private const int DerbyLevels = 3 * LevelBlockSize;
    private const int TugOfWarOpensAt = 5, RaceOpensAt = 7;

    // Levels of any mode without an event of its own report under these.
    private const string OtherStarted = "User_Started_RaceModeLevel_";
    private const string OtherFailed = "User_Failed_RaceModeLevel_";
    private const string OtherCompleted = "User_Completed_RaceModeLevel_";

    public static readonly GameMode Derby = new()
    {
        Kind = GameModeKind.Derby, Scene = Constant.GameplayScreen,
        CardName = "DerbyCard", CardTitle = "DERBY", CardHint = $"{DerbyLevels} levels: wreck every rival", CardIcon = IconKind.Trophy, CardX = -435, CardY = 90,
        PanelName = "DerbyPanel", PanelTitle = $"DERBY: {DerbyLevels} LEVELS", PanelHint = "Wreck every rival to win. Locked levels open as you win, or for coins.",
        LevelKey = Constant.level, LevelCount = DerbyLevels,
        StartedEvent = OtherStarted, FailedEvent = OtherFailed, CompletedEvent = OtherCompleted,
    };

    public static readonly GameMode Online = new()
    {
        Kind = GameModeKind.Online, Scene = Constant.MultiplayScreen,
        CardName = "OnlineCard", CardTitle = "ONLINE", CardHint = "Rooms of up to 4 players", CardIcon = IconKind.Next, CardX = -145, CardY = 90,
        PanelName = "ArenaPanel", PanelTitle = "ONLINE ARENA", PanelHint = "Up to four players wreck each other; the most hits wins.",
        SelectEvent = "Multiplayer_Select",
        StartedEvent = OtherStarted, FailedEvent = OtherFailed, CompletedEvent = OtherCompleted,
    };

    public static readonly GameMode Deadly = new()
    {
        Kind = GameModeKind.Deadly, Scene = Constant.DeadlyScreen,
        CardName = "DeadlyCard", CardTitle = "DEADLY", CardHint = "Ten brutal survival levels", CardIcon = IconKind.Repair, CardX = 145, CardY = 90,
        PanelName = "DeadlyPanel", PanelTitle = "DEADLY LADDER", PanelHint = "Ten survival levels against the whole arena.", GridPrefix = "Deadly",
        LevelKey = Constant.deadlyUnlockedLevels, LevelCount = LevelBlockSize,
        SelectEvent = "DeadlyMode_Select",
        StartedEvent = "User_Started_DeadModeLevel_", FailedEvent = "User_Failed_DeadModeLevel_", CompletedEvent = "User_Completed_DeadModeLevel_",
    };

    public static readonly GameMode FreeMode = new()
    {
        Kind = GameModeKind.FreeMode, Scene = Constant.FreeModeScreen,
        CardName = "FreeModeCard", CardTitle = "FREE MODE", CardHint = "Endless waves of trucks", CardIcon = IconKind.Restart, CardX = 435, CardY = 90,
        PanelName = "CarSelectionStuff",
        SelectEvent = "FreeMode_Select",
        StartedEvent = "User_Started_FreeMode", FailedEvent = "User_Failed_FreeMode", CompletedEvent = "User_Completed_FreeMode",
    };

    public static readonly GameMode Stunt = new()
    {
        Kind = GameModeKind.Stunt, Scene = Constant.StuntModeScreen,
        CardName = "StuntCard", CardTitle = "STUNT", CardHint = "Ramps, jumps and flips", CardIcon = IconKind.ArrowUp, CardX = -290, CardY = -130,
        PanelName = "StuntPanel", PanelTitle = "STUNT MODE", PanelHint = "Ramps, jumps and flips: reach the finish.", GridPrefix = "Stunt",
        LevelKey = Constant.levelStunt, LevelCount = LevelBlockSize,
        SelectEvent = "StuntMode_Select",
        StartedEvent = "User_Started_StuntMode_", FailedEvent = "User_Failed_StuntMode_", CompletedEvent = "User_Completed_StuntMode_",
    };

    public static readonly GameMode TugOfWar = new()
    {
        Kind = GameModeKind.TugOfWar, Scene = Constant.TugOffWarScreen,
        CardName = "TugOfWarCard", CardTitle = "TUG OF WAR", CardHint = "Drag your rival over the line", CardIcon = IconKind.ArrowLeft, CardX = 0, CardY = -130,
        PanelName = "TugOfWarPanel", PanelTitle = "TUG OF WAR", PanelHint = "Drag your rival over the line.", GridPrefix = "TugOfWar",
        LevelKey = Constant.levelTugOfWar, LevelCount = LevelBlockSize,
        Lock = new ModeLock(TugOfWarOpensAt, $"PLAY {TugOfWarOpensAt} DERBY LEVELS TO UNLOCK TUG OF WAR"),
        SelectEvent = "TugOfWarMode_Select",
        StartedEvent = "User_Started_TugOfWarModeLevel_", FailedEvent = OtherFailed, CompletedEvent = "User_Completed_TugOfWarMode_",
    };

    public static readonly GameMode Race = new()
    {
        Kind = GameModeKind.Race, Scene = Constant.RaceModeScreen,
        CardName = "RaceCard", CardTitle = "RACE", CardHint = "First truck to the finish", CardIcon = IconKind.ArrowRight, CardX = 290, CardY = -130,
        PanelName = "RacePanel", PanelTitle = "RACE MODE", PanelHint = "First truck over the finish line wins.", GridPrefix = "Race",
        LevelKey = Constant.levelRaceMode, LevelCount = LevelBlockSize,
        // Open at its own derby level, or as soon as tug of war is open once its second level is.
        Lock = new ModeLock(RaceOpensAt, $"PLAY {RaceOpensAt} LEVELS TO UNLOCK THIS MODE", EarlyDerbyLevel: TugOfWarOpensAt, EarlyKey: Constant.levelTugOfWar, EarlyValue: 2),
        SelectEvent = "RaceMode_Select",
        StartedEvent = "User_Started_RaceMode_", FailedEvent = "User_Failed_RaceMode_", CompletedEvent = "User_Completed_RaceMode_",
    };

    /// <summary>Every mode, in <see cref="GameModeKind"/> order (index = kind).</summary>
    public static readonly IReadOnlyList<GameMode> All = new[] { Derby, Online, Deadly, FreeMode, Stunt, TugOfWar, Race };

    /// <summary>The modes behind a lock, in the order of the menu's lock cards.</summary>
    public static readonly IReadOnlyList<GameMode> Locked = All.Where(m => m.Lock is not null).ToArray();

    public static GameMode Of(GameModeKind kind) => All[(int)kind];

    /// <summary>The mode of a gameplay scene; null for any other scene.</summary>
    public static GameMode? OfScene(string? scene) => All.FirstOrDefault(m => m.Scene == scene);
}
