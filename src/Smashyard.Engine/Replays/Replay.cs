using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Smashyard.Engine.Replays;

/// <summary>
/// A recorded level: where it started (the scene, the random numbers' state, the clocks, the profile and run-time values it read) and
/// what the player did in it, frame by frame and physics step by physics step. A run repeats exactly from the same
/// start and the same input, so this is all a replay needs.
/// </summary>
public sealed class Replay
{
    private static readonly byte[] Magic = "SMASHYARD REPLAY"u8.ToArray();
    private const int Format = 1;
    // a damaged length must not make the reader allocate without end
    private const int MaxPayloadBytes = 256 << 20, MaxEntries = 50_000_000;
    /// <summary>The header before the payload: magic, format, version, length and checksum, with room to spare.</summary>
    private const int HeaderRoom = 4096;

    public string GameVersion = Hosting.GameVersion.Current;
    /// <summary>The state of the game's random numbers when the level was built.</summary>
    public (ulong, ulong) Seed;
    public string Scene = "";
    public int Level;
    public int Truck;
    /// <summary>How the level ended ("won", "failed"), or empty while it had not.</summary>
    public string Result = "";
    public ReplayStart Start;
    public Dictionary<string, int> Ints = new();
    public Dictionary<string, float> Floats = new();
    /// <summary>The game's run-time values the level reads (not in the profile: the mode, the chosen level...).</summary>
    public Dictionary<string, string> Values = new();
    public List<ReplayFrame> Frames = new();
    public List<ReplayDrive> Drives = new();
    public List<ReplayPress> Presses = new();

    /// <summary>Seconds of recorded real time.</summary>
    public double Seconds
    {
        get
        {
            double s = 0;
            foreach (var f in Frames) s += f.Delta;
            return s;
        }
    }

    /// <summary>Writes the file whole, through the profile's atomic replace, so a reader never finds half a replay.</summary>
    public void Write(string path)
    {
        var body = new MemoryStream();
        using (var deflate = new DeflateStream(body, CompressionLevel.Fastest, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8))
            WriteBody(w);
        var payload = body.ToArray();
        var file = new MemoryStream(payload.Length + 256);
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Format);
            w.Write(GameVersion);
            w.Write(payload.Length);
            w.Write(SHA256.HashData(payload));
            w.Write(payload);
        }
        Storage.DurableFile.Replace(path, file.GetBuffer().AsSpan(0, (int)file.Length));
    }

    /// <summary>
    /// Reads a replay; null with a message a player can read when the file is not a replay, is damaged, or was
    /// recorded by another version of the game (whose runs would part from this one's).
    /// </summary>
    public static Replay? Read(string path, out string error)
    {
        error = "";
        string name = Path.GetFileName(path);
        // only a regular file is opened (a pipe given on the command line would block), and never more than a replay holds
        var outcome = Storage.DurableFile.Read(path, MaxPayloadBytes + HeaderRoom, out byte[] bytes, out string problem);
        if (outcome != Storage.ReadOutcome.Read)
        {
            error = outcome == Storage.ReadOutcome.Missing ? $"the replay {name} cannot be read: there is no such file" : $"the replay {name} {problem}";
            return null;
        }
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            error = $"{name} is not a replay file";
            return null;
        }
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, Magic.Length, bytes.Length - Magic.Length), Encoding.UTF8);
            int format = r.ReadInt32();
            string version = r.ReadString();
            if (version != Hosting.GameVersion.Current)
            {
                error = $"the replay {name} was recorded by Smashyard {version}; this is Smashyard {Hosting.GameVersion.Current}, " +
                        "which plays only its own version's replays (another version's runs part from it)";
                return null;
            }
            if (format != Format) return Damaged(name, $"format {format}", out error);
            int length = r.ReadInt32();
            var hash = r.ReadBytes(32);
            if (length < 0 || length > MaxPayloadBytes) return Damaged(name, "a bad length", out error);
            var payload = r.ReadBytes(length);
            if (payload.Length != length) return Damaged(name, "it is cut short", out error);
            if (!SHA256.HashData(payload).AsSpan().SequenceEqual(hash)) return Damaged(name, "its contents do not match their checksum", out error);
            using var body = new BinaryReader(new DeflateStream(new MemoryStream(payload), CompressionMode.Decompress), Encoding.UTF8);
            var replay = new Replay { GameVersion = version };
            replay.ReadBody(body);
            return replay;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException or ArgumentException)
        {
            return Damaged(name, e.Message, out error);
        }
    }

    private static Replay? Damaged(string name, string why, out string error)
    {
        error = $"the replay {name} is damaged ({why}) and cannot be played";
        return null;
    }

    private void WriteBody(BinaryWriter w)
    {
        w.Write(Seed.Item1); w.Write(Seed.Item2); w.Write(Scene); w.Write(Level); w.Write(Truck); w.Write(Result);
        var s = Start;
        w.Write(s.Time); w.Write(s.UnscaledTime); w.Write(s.FixedTime); w.Write(s.RealtimeSinceStartup);
        w.Write(s.FrameCount); w.Write(s.FixedAccumulator); w.Write(s.TimeScale); w.Write(s.ScreenWidth); w.Write(s.ScreenHeight);
        w.Write(Ints.Count);
        foreach (var (k, v) in Ints.OrderBy(p => p.Key, StringComparer.Ordinal)) { w.Write(k); w.Write(v); }
        w.Write(Floats.Count);
        foreach (var (k, v) in Floats.OrderBy(p => p.Key, StringComparer.Ordinal)) { w.Write(k); w.Write(v); }
        w.Write(Values.Count);
        foreach (var (k, v) in Values.OrderBy(p => p.Key, StringComparer.Ordinal)) { w.Write(k); w.Write(v); }
        w.Write(Frames.Count);
        foreach (var f in Frames)
        {
            w.Write(f.Delta); w.Write(f.KeysLow); w.Write(f.KeysHigh);
            w.Write(f.PadLeftX); w.Write(f.PadLeftY); w.Write(f.PadLeftTrigger); w.Write(f.PadRightTrigger);
            w.Write(f.PointerX); w.Write(f.PointerY); w.Write(f.Scroll);
        }
        w.Write(Drives.Count);
        foreach (var d in Drives) { w.Write(d.Vertical); w.Write(d.Steer); w.Write(d.Handbrake); }
        w.Write(Presses.Count);
        foreach (var p in Presses) { w.Write(p.Frame); w.Write(p.InFrame); w.Write(p.Path); }
    }

    private void ReadBody(BinaryReader r)
    {
        Seed = (r.ReadUInt64(), r.ReadUInt64()); Scene = r.ReadString(); Level = r.ReadInt32(); Truck = r.ReadInt32(); Result = r.ReadString();
        Start = new ReplayStart(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadDouble(), r.ReadInt32(), r.ReadSingle(),
            r.ReadSingle(), r.ReadInt32(), r.ReadInt32());
        for (int i = 0, n = Count(r); i < n; i++) Ints[r.ReadString()] = r.ReadInt32();
        for (int i = 0, n = Count(r); i < n; i++) Floats[r.ReadString()] = r.ReadSingle();
        for (int i = 0, n = Count(r); i < n; i++) Values[r.ReadString()] = r.ReadString();
        int frames = Count(r);
        Frames = new List<ReplayFrame>(Math.Min(frames, 1 << 16));
        for (int i = 0; i < frames; i++)
            Frames.Add(new ReplayFrame
            {
                Delta = r.ReadSingle(), KeysLow = r.ReadUInt64(), KeysHigh = r.ReadUInt64(),
                PadLeftX = r.ReadSingle(), PadLeftY = r.ReadSingle(), PadLeftTrigger = r.ReadSingle(), PadRightTrigger = r.ReadSingle(),
                PointerX = r.ReadSingle(), PointerY = r.ReadSingle(), Scroll = r.ReadSingle(),
            });
        int drives = Count(r);
        Drives = new List<ReplayDrive>(Math.Min(drives, 1 << 16));
        for (int i = 0; i < drives; i++) Drives.Add(new ReplayDrive(r.ReadSingle(), r.ReadSingle(), r.ReadBoolean()));
        for (int i = 0, n = Count(r); i < n; i++) Presses.Add(new ReplayPress(r.ReadInt32(), r.ReadBoolean(), r.ReadString()));
        if (Scene.Length == 0) throw new InvalidDataException("no scene");
        foreach (var f in Frames)
            if (!(f.Delta >= 0 && f.Delta < 10f)) throw new InvalidDataException("a frame of a bad length");
    }

    private static int Count(BinaryReader r)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > MaxEntries) throw new InvalidDataException("a bad count");
        return n;
    }
}
