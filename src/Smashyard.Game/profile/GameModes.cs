using System.Numerics;
using Smashyard.Game.Content;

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
/// The analytics events of a mode: <see cref="Select"/> when it is chosen in the menu (null: none),
/// <see cref="Opened"/> when its scene opens (null: none), and the names sent, in order, when one of its levels
/// starts, fails or completes. A name ending in "_" takes the level number (see <see cref="Name"/>).
/// </summary>
public sealed record ModeEvents(string? Select, string? Opened, string? Started, IReadOnlyList<string> Failed, IReadOnlyList<string> Completed)
{
    /// <summary>The event as sent for level <paramref name="levelNo"/>: a prefix ending in "_" gets the number.</summary>
    public static string Name(string e, string levelNo) => e.EndsWith('_') ? e + levelNo : e;
}

/// <summary>
/// The objective dialog of a level: its text (null: the dialog stays shut), the sky it shows, and the line under
/// the text that says what wins this mode's level (null: none).
/// </summary>
public readonly record struct LevelObjective(bool Night, string? Text, string? Goal = null);

/// <summary>
/// One way of playing: its gameplay scene, its card on mode selection, the panel the card opens, its lock,
/// the settings key of its level counter, its level rows, and what level play asks of it (time limits, starts,
/// objectives, the analytics events it sends, and the rules below). The menus, the scene catalog, the gameplay
/// rig, the loader and the HUD all read the mode; the <see cref="Constant"/> flags are only set from it
/// (<see cref="GameModes.SetFlags"/>). The menu objects are named after <see cref="Name"/>.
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
    public ModeLock? Lock { get; init; }

    /// <summary>The mode's levels, index = level − 1: one for free mode, none online.</summary>
    public IReadOnlyList<ILevelRow> Levels { get; init; } = Array.Empty<ILevelRow>();
    public int LevelCount => Levels.Count;

    /// <summary>Its levels run against the clock (the HUD's time bar).</summary>
    public bool IsTimed { get; init; }
    /// <summary>Waves without end and no result of their own: level 1 always, no kill counter (free mode).</summary>
    public bool Endless { get; init; }
    /// <summary>The courses stand in the scene and the player starts by truck number, not by level (stunt).</summary>
    public bool CoursesInScene { get; init; }
    /// <summary>The level root brings the player's truck (tug of war): the loader shows the chosen body, GO starts the pull.</summary>
    public bool RootCarriesPlayer { get; init; }
    /// <summary>The player starts on the level's start point, rotation and all (race): the countdown's camera stands there too.</summary>
    public bool StartsOnStartPoint { get; init; }
    /// <summary>The opponents start at GO whatever the single-mode setting says (race, deadly).</summary>
    public bool StartsOpponentsAtGo { get; init; }
    /// <summary>The final shot swings round the winner whatever the single-mode setting says (race).</summary>
    public bool AlwaysSwingsFinalShot { get; init; }
    /// <summary>Truck health reports to the HUD: kills, score, and a wreck fails the level (derby, deadly, free mode, race).</summary>
    public bool HealthTalksToHud { get; init; }
    /// <summary>A wreck opens the revive menu, since no rule of the mode reports it (stunt, tug of war).</summary>
    public bool RevivesOnWreck { get; init; }
    /// <summary>Restart plays this attempt's level again; the other modes leave the level as it is (tug of war, race).</summary>
    public bool RestartReselects { get; init; }
    /// <summary>Level <see cref="GameModes.ScoreLevel"/> keeps score against the stored best (derby, free mode).</summary>
    public bool KeepsScore { get; init; }
    /// <summary>A win offers the rating prompt (derby).</summary>
    public bool OffersRating { get; init; }

    /// <summary>The player's start per level (index = level − 1).</summary>
    public Vector3[] PlayerStarts() => Levels.Select(l => l.PlayerStart).ToArray();

    /// <summary>Start points with rotation: per truck where the courses stand in the scene, per level elsewhere.</summary>
    public (Vector3 Position, Quaternion Rotation)[] StartPoses() =>
        CoursesInScene ? StuntCourse.TruckStartPoses(LevelTables.TruckCount) : Levels.Select(l => (l.PlayerStart, l.StartRotation)).ToArray();

    /// <summary>Time limit per level (index = level − 1); the rows of an untimed mode say 0.</summary>
    public float[] LevelTimes() => Levels.Select(l => l.TimeLimit).ToArray();

    /// <summary>
    /// The objective of level <paramref name="level"/>: the text and sky its number gives, and the line of what wins,
    /// from the row.
    /// </summary>
    public LevelObjective Objective(int level)
    {
        var byNumber = LevelObjectives.ForNumber(level);
        if (byNumber.Text is null || level < 1 || level > Levels.Count) return byNumber;
        var row = Levels[level - 1];
        return byNumber with { Goal = LevelObjectives.Goal(this, row) };
    }
}

/// <summary>The table of game modes.</summary>
public static class GameModes
{
    /// <summary>Levels come in blocks of this many: the derby strip's blocks, and the grids' watch-a-video limit.</summary>
    public const int LevelBlockSize = 10;

    /// <summary>The level whose score panels show and count against the stored best.</summary>
    public const int ScoreLevel = 13;
    /// <summary>From this level on, the wave controller brings the third list in at the third wave (before it, the second every time).</summary>
    public const int WaveRuleLevel = 6;
    /// <summary>Next goes back to the menu after every this many levels.</summary>
    public const int LevelsPerVisit = 5;

    private static int DerbyLevels => LevelTables.Derby.Count;
    private const int TugOfWarOpensAt = 5, RaceOpensAt = 7;

    // The derby's event names; other modes send them too where a result is also reported as a derby level.
    private const string DerbyStarted = "User_Started_RaceModeLevel_", DerbyFailed = "User_Failed_RaceModeLevel_", DerbyCompleted = "User_Completed_RaceModeLevel_";

    private static ModeEvents DerbyEvents(string? select) => new(select, null, DerbyStarted, new[] { DerbyFailed }, new[] { DerbyCompleted });

    public static readonly GameMode Derby = new(GameModeKind.Derby, "Derby", Constant.GameplayScreen)
    {
        Card = new("DERBY", $"{DerbyLevels} levels: wreck every rival", IconKind.Trophy, -435, 90),
        PanelTitle = $"DERBY: {DerbyLevels} LEVELS", PanelHint = "Wreck every rival to win. Locked levels open as you win, or for coins.",
        LevelKey = Constant.level, Levels = LevelTables.Derby, Events = DerbyEvents(null),
        HealthTalksToHud = true, RestartReselects = true, KeepsScore = true, OffersRating = true,
    };

    public static readonly GameMode Online = new(GameModeKind.Online, "Online", Constant.MultiplayScreen)
    {
        Card = new("ONLINE", "Rooms of up to 4 players", IconKind.Next, -145, 90), PanelName = "ArenaPanel",
        PanelTitle = "ONLINE ARENA", PanelHint = "Up to four players wreck each other; the most hits wins.",
        Events = new("Multiplayer_Select", null, null, Array.Empty<string>(), Array.Empty<string>()),
    };

    public static readonly GameMode Deadly = new(GameModeKind.Deadly, "Deadly", Constant.DeadlyScreen)
    {
        Card = new("DEADLY", "Ten brutal survival levels", IconKind.Repair, 145, 90),
        PanelTitle = "DEADLY LADDER", PanelHint = "Ten survival levels against the whole arena.",
        LevelKey = Constant.deadlyUnlockedLevels, Levels = LevelTables.Deadly,
        IsTimed = true, StartsOpponentsAtGo = true, HealthTalksToHud = true, RestartReselects = true,
        Events = new("DeadlyMode_Select", null, "User_Started_DeadModeLevel_",
            new[] { "User_Failed_DeadModeLevel_", DerbyFailed }, new[] { "User_Completed_DeadModeLevel_", DerbyCompleted }),
    };

    public static readonly GameMode FreeMode = new(GameModeKind.FreeMode, "FreeMode", Constant.FreeModeScreen)
    {
        Card = new("FREE MODE", "Endless waves of trucks", IconKind.Restart, 435, 90), PanelName = "CarSelectionStuff",
        Levels = new ILevelRow[] { LevelTables.FreeMode }, Endless = true, HealthTalksToHud = true, RestartReselects = true, KeepsScore = true,
        Events = new("FreeMode_Select", "User_Started_FreeMode", DerbyStarted,
            new[] { "User_Failed_FreeMode", DerbyFailed }, new[] { "User_Completed_FreeMode", DerbyCompleted }),
    };

    public static readonly GameMode Stunt = new(GameModeKind.Stunt, "Stunt", Constant.StuntModeScreen)
    {
        Card = new("STUNT", "Ramps, jumps and flips", IconKind.ArrowUp, -290, -130),
        PanelTitle = "STUNT MODE", PanelHint = "Ramps, jumps and flips: reach the finish.", LevelKey = Constant.levelStunt, Levels = LevelTables.Stunt,
        CoursesInScene = true, RevivesOnWreck = true, RestartReselects = true,
        Events = new("StuntMode_Select", null, "User_Started_StuntMode_",
            new[] { "User_Failed_StuntMode_", DerbyFailed }, new[] { "User_Completed_StuntMode_", DerbyCompleted }),
    };

    public static readonly GameMode TugOfWar = new(GameModeKind.TugOfWar, "TugOfWar", Constant.TugOffWarScreen)
    {
        Card = new("TUG OF WAR", "Drag your rival over the line", IconKind.ArrowLeft, 0, -130),
        PanelTitle = "TUG OF WAR", PanelHint = "Drag your rival over the line.", LevelKey = Constant.levelTugOfWar, Levels = LevelTables.Tug,
        IsTimed = true, RootCarriesPlayer = true, RevivesOnWreck = true,
        Lock = new ModeLock(TugOfWarOpensAt, $"PLAY {TugOfWarOpensAt} DERBY LEVELS TO UNLOCK TUG OF WAR"),
        // A lost tug of war has no event of its own.
        Events = new("TugOfWarMode_Select", null, "User_Started_TugOfWarModeLevel_",
            new[] { DerbyFailed }, new[] { "User_Completed_TugOfWarMode_", DerbyCompleted }),
    };

    public static readonly GameMode Race = new(GameModeKind.Race, "Race", Constant.RaceModeScreen)
    {
        Card = new("RACE", "First truck to the finish", IconKind.ArrowRight, 290, -130),
        PanelTitle = "RACE MODE", PanelHint = "First truck over the finish line wins.", LevelKey = Constant.levelRaceMode, Levels = LevelTables.Race,
        IsTimed = true, StartsOnStartPoint = true, StartsOpponentsAtGo = true, AlwaysSwingsFinalShot = true, HealthTalksToHud = true,
        // Open at its own derby level, or as soon as tug of war is open once its second level is.
        Lock = new ModeLock(RaceOpensAt, $"PLAY {RaceOpensAt} LEVELS TO UNLOCK THIS MODE", EarlyDerbyLevel: TugOfWarOpensAt, EarlyKey: Constant.levelTugOfWar, EarlyValue: 2),
        Events = new("RaceMode_Select", null, "User_Started_RaceMode_", new[] { "User_Failed_RaceMode_" }, new[] { "User_Completed_RaceMode_" }),
    };

    /// <summary>Every mode, in <see cref="GameModeKind"/> order (index = kind).</summary>
    public static readonly IReadOnlyList<GameMode> All = new[] { Derby, Online, Deadly, FreeMode, Stunt, TugOfWar, Race };

    /// <summary>The modes behind a lock, in the order of the menu's lock cards.</summary>
    public static readonly IReadOnlyList<GameMode> Locked = All.Where(m => m.Lock is not null).ToArray();

    /// <summary>The single-player modes, the ones with levels and a gameplay rig.</summary>
    public static readonly IReadOnlyList<GameMode> WithLevels = All.Where(m => m.LevelCount > 0).ToArray();

    public static GameMode Of(GameModeKind kind) => All[(int)kind];

    /// <summary>The mode of a gameplay scene; null for any other scene.</summary>
    public static GameMode? OfScene(string? scene)
    {
        // A loop, not a query: the autopilot asks every frame.
        for (int i = 0; i < All.Count; i++)
            if (All[i].Scene == scene) return All[i];
        return null;
    }

    /// <summary>
    /// Sets the mode flags the game's design names (<see cref="Constant.isDeadlyMode"/> and the rest) from the
    /// chosen mode: the one writer of them.
    /// </summary>
    public static void SetFlags(GameModeKind kind)
    {
        Constant.isDeadlyMode = kind == GameModeKind.Deadly;
        Constant.isStuntMode = kind == GameModeKind.Stunt;
        Constant.IsTugOfWarMode = kind == GameModeKind.TugOfWar;
        Constant.IsDerbyRaceMode = kind == GameModeKind.Race;
    }
}
