using Smashyard.Engine.Replays;

namespace Smashyard.Game;

/// <summary>
/// Every level is recorded from its build to its end and kept in the profile's replays folder, the newest
/// <see cref="Kept"/> of them; the result screen's REPLAY button watches the level just played.
/// </summary>
public static class LevelReplays
{
    public const int Kept = 10;
    public const string Folder = "replays", Extension = ".replay";

    /// <summary>The file the current recording is kept in (one file however often it is written).</summary>
    private sealed class Files
    {
        public Replay? replay;
        public string? path;
    }

    public static void Install(GameContext ctx)
    {
        var replays = Replays.Of(ctx);
        // the single-player levels: a mode with levels (an online room is no level and cannot be replayed alone)
        replays.Records = scene => GameModes.OfScene(scene) is { LevelCount: > 0 };
        replays.Describe = r =>
        {
            r.Level = Constant.Selected_Level;
            r.Truck = Settings.GetInt(Constant.SelectedCarNo, 0);
            Constant.SaveRunValues(r.Values);
        };
        replays.Restore = r => Constant.RestoreRunValues(r.Values);
        replays.Finished = r => Keep(ctx, r);
    }

    public static string Directory(GameContext ctx) => Path.Combine(ctx.Options.ProfileDir, Folder);

    /// <summary>The kept replays, oldest first (by when they were last written).</summary>
    public static string[] List(GameContext ctx)
    {
        var dir = Directory(ctx);
        if (!System.IO.Directory.Exists(dir)) return Array.Empty<string>();
        return System.IO.Directory.GetFiles(dir, "*" + Extension)
            .OrderBy(File.GetLastWriteTimeUtc).ThenBy(f => f, StringComparer.Ordinal).ToArray();
    }

    /// <summary>Writes the recording as it stands (a REPLAY press keeps the level so far; its end writes it whole).</summary>
    public static string? Keep(GameContext ctx, Replay replay)
    {
        var files = ctx.Slot<Files>();
        if (!ReferenceEquals(files.replay, replay)) (files.replay, files.path) = (replay, null);
        try
        {
            var dir = Directory(ctx);
            System.IO.Directory.CreateDirectory(dir);
            files.path ??= NewPath(ctx, dir, replay);
            replay.Write(files.path);
            Prune(ctx);
            return files.path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ctx.Log.Write(LogLevel.Warning, $"Replay: the level's replay could not be kept ({e.Message})");
            return null;
        }
    }

    /// <summary>The REPLAY button: the level so far is kept and handed to the program to watch.</summary>
    public static void Watch(GameContext ctx)
    {
        var replays = Replays.Of(ctx);
        if (replays.Playing is not null || replays.Recording is not { } rec) return;
        // the press that asked for the replay is not part of the level
        var presses = rec.Replay.Presses;
        if (presses.Count > 0 && presses[^1].Path.EndsWith("/" + ReplayButtons.ButtonName, StringComparison.Ordinal)) presses.RemoveAt(presses.Count - 1);
        Keep(ctx, rec.Replay);
        replays.Requested = Copy(rec.Replay);
    }

    /// <summary>Notes how the level ended, for the file and the viewer.</summary>
    public static void NoteResult(GameContext ctx, LevelResult result)
    {
        if (Replays.Of(ctx).Recording is { } rec) rec.Replay.Result = result switch { LevelResult.Won => "won", LevelResult.Failed => "failed", _ => "" };
    }

    private static Replay Copy(Replay r) => new()
    {
        GameVersion = r.GameVersion, Seed = r.Seed, Scene = r.Scene, Level = r.Level, Truck = r.Truck, Result = r.Result, Start = r.Start,
        Ints = new(r.Ints), Floats = new(r.Floats), Values = new(r.Values),
        Frames = new(r.Frames), Drives = new(r.Drives), Presses = new(r.Presses),
    };

    private static string NewPath(GameContext ctx, string dir, Replay replay)
    {
        var scene = new string(replay.Scene.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray());
        string stem = $"{ctx.Clock.LocalNow:yyyyMMdd-HHmmss}-{scene}-{replay.Level}";
        string path = Path.Combine(dir, stem + Extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"{stem}-{n}{Extension}");
        return path;
    }

    private static void Prune(GameContext ctx)
    {
        var files = List(ctx);
        for (int i = 0; i < files.Length - Kept; i++) File.Delete(files[i]);
    }
}
