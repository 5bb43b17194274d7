/*
 * Covers the normal life of a SettingsStore: typed values, save and reload, files it cannot use,
 * failed writes and the background writer. A typical test sets values, saves or closes, then calls
 * Open again and checks a second store that knows only the file. By default the store gets no
 * background writer; the two tests that turn it on have to wait for it, save or close before they
 * read back. The stores of a test share one directory and a clock that stands still, which makes
 * the names of files moved aside predictable.
 */
using System.Text;
using System.Text.Json;

namespace Smashyard.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "smashyard-store-" + Guid.NewGuid().ToString("N"));
    private readonly FixedClock clock = new(new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc));
    private readonly List<Logger> logs = new();

    public SettingsStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        foreach (var l in logs) l.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string FilePath => Path.Combine(dir, "settings.json");

    private (SettingsStore Store, Logger Log) Open(bool background = false)
    {
        var log = new Logger(dir, echoToConsole: false, clock);
        logs.Add(log);
        return (new SettingsStore(FilePath, log, clock, background), log);
    }

    private static int Count(Logger log, LogLevel level) => log.Lines.Count(l => l.Level == level);

    [Fact]
    public void EntriesSurviveAReopenInTheDocumentedShape()
    {
        var (s, _) = Open();
        s.SetInt("Coins", 2500);
        s.SetInt("Level", -7);
        s.SetInt("level", int.MaxValue); // keys are case-sensitive
        s.SetFloat("PlayerXP", 0.1f);
        s.SetFloat("MaxXp", -3.4028235e38f);
        s.SetInt("Gone", 1);
        s.DeleteKey("Gone");
        s.Save();

        // Parsing the raw file checks the layout without the store's own reader, which could share
        // a mistake with its writer.
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath)))
        {
            Assert.Equal(2500, doc.RootElement.GetProperty("ints").GetProperty("Coins").GetInt32());
            Assert.Equal(0.1f, doc.RootElement.GetProperty("floats").GetProperty("PlayerXP").GetSingle());
        }

        var (r, log) = Open();
        Assert.Equal(2500, r.GetInt("Coins"));
        Assert.Equal(-7, r.GetInt("Level"));
        Assert.Equal(int.MaxValue, r.GetInt("level"));
        Assert.Equal(0.1f, r.GetFloat("PlayerXP"));
        Assert.Equal(-3.4028235e38f, r.GetFloat("MaxXp"));
        Assert.False(r.HasKey("Gone"));
        Assert.Equal(42, r.GetInt("Gone", 42));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("say \"hi\"")]
    [InlineData("back\\slash/and/slash")]
    [InlineData("грузовик")]
    [InlineData("🚚 truck")]
    [InlineData("")]
    [InlineData("tab\tnew\nline\u0001")]
    [InlineData("{\"ints\":{}}")]
    public void OddKeysRoundTrip(string key)
    {
        var (s, _) = Open();
        s.SetInt(key, 11);
        // The float gets its own key, since a float set under the same key would replace the int.
        s.SetFloat(key + "f", 1.5f);
        s.Save();
        var (r, _) = Open();
        Assert.Equal(11, r.GetInt(key));
        Assert.Equal(1.5f, r.GetFloat(key + "f"));
    }

    /// <summary>
    /// A later set under the other type replaces the value: after SetInt the float 2.5 is gone and
    /// GetFloat returns its fallback, both in memory and after a reload.
    /// </summary>
    [Fact]
    public void AKeyHoldsOneTypeAndReadsAsAbsentAsTheOther()
    {
        var (s, _) = Open();
        s.SetFloat("k", 2.5f);
        Assert.Equal(9, s.GetInt("k", 9));
        Assert.True(s.HasKey("k"));
        s.SetInt("k", 3);
        Assert.Equal(-1f, s.GetFloat("k", -1f));
        Assert.Equal(3, s.GetInt("k"));
        s.Save();
        var (r, _) = Open();
        Assert.Equal(3, r.GetInt("k"));
        Assert.Equal(-1f, r.GetFloat("k", -1f));
    }

    [Fact]
    public void AMissingFileIsAFreshStartWithoutErrorOrFile()
    {
        var (s, log) = Open();
        Assert.Equal(5, s.GetInt("Coins", 5));
        s.Close();
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(FilePath));
    }

    /// <summary>
    /// Each content fails as a whole: nothing at all, an object cut short, an array as root, a
    /// number where a section belongs, a second value after the first, a key that is not valid
    /// UTF-8, and bare zero bytes.
    /// </summary>
    public static TheoryData<byte[]> UnusableFiles => new()
    {
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("{\"ints\":{\"Coins\":5"),
        Encoding.UTF8.GetBytes("[1,2,3]"),
        Encoding.UTF8.GetBytes("{\"ints\":5,\"floats\":{}}"),
        Encoding.UTF8.GetBytes("{\"ints\":{}} {}"),
        Encoding.UTF8.GetBytes("{\"ints\":{\"").Concat(new byte[] { 0xFF, 0xFE }).Concat(Encoding.UTF8.GetBytes("\":1}}")).ToArray(),
        new byte[] { 0, 0, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void AnUnusableFileIsMovedAsideAndTheGameStartsFromFallbacks(byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        var (s, log) = Open();

        Assert.Equal(7, s.GetInt("Coins", 7));
        Assert.Equal(1, Count(log, LogLevel.Error));
        string aside = FilePath + ".corrupt-20240102T030405Z";
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(FilePath));

        s.SetInt("Coins", 1);
        s.Save();
        Assert.Equal(1, Open().Store.GetInt("Coins"));
    }

    [Fact]
    public void ASecondUnusableFileAtTheSameMomentDoesNotReplaceTheFirst()
    {
        File.WriteAllText(FilePath, "first");
        Open();
        File.WriteAllText(FilePath, "second");
        // The clock has not moved, so this file would get the same name as the first; the -2
        // suffix keeps both.
        var (_, log) = Open();
        Assert.Equal("first", File.ReadAllText(FilePath + ".corrupt-20240102T030405Z"));
        Assert.Equal("second", File.ReadAllText(FilePath + ".corrupt-20240102T030405Z-2"));
        Assert.Equal(1, Count(log, LogLevel.Error));
    }

    [Fact]
    public void EntriesThatAreNotThirtyTwoBitValuesAreSkippedAndTheRestKept()
    {
        // The leading byte order mark must be tolerated. The value of big is one above
        // int.MaxValue, huge is beyond the float range of about 3.4e38, and the key both stands in
        // two sections, where the int wins.
        File.WriteAllText(FilePath, "\uFEFF{\"ints\":{\"frac\":1.5,\"text\":\"3\",\"big\":2147483648,\"ok\":3,\"both\":4}," +
                                    "\"floats\":{\"huge\":1e39,\"fine\":2.5,\"both\":1.0,\"nil\":null},\"later\":[1]}");
        var (s, log) = Open();
        Assert.Equal(3, s.GetInt("ok"));
        Assert.Equal(2.5f, s.GetFloat("fine"));
        Assert.Equal(4, s.GetInt("both"));
        foreach (var k in new[] { "frac", "text", "big", "huge", "nil" }) Assert.False(s.HasKey(k), k);
        Assert.Equal(0, Count(log, LogLevel.Error));
        // The skipped entries share one warning, and unlike an unusable file this one stays in
        // place.
        Assert.Equal(1, Count(log, LogLevel.Warning));
        Assert.True(File.Exists(FilePath));
    }

    /// <summary>
    /// JSON has no number for NaN or infinity, so one such value written to the file could make all
    /// of it unreadable at the next start.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteFloatsAreRefusedLoggedOnceAndTheFileStaysValid(float bad)
    {
        var (s, log) = Open();
        s.SetFloat("speed", 4f);
        s.SetFloat("speed", bad);
        s.SetFloat("speed", bad);
        s.SetFloat("fresh", bad);
        Assert.Equal(4f, s.GetFloat("speed"));
        Assert.False(s.HasKey("fresh"));
        // Three refused calls make two warnings, one for each key: the second bad speed is not
        // reported again.
        Assert.Equal(2, Count(log, LogLevel.Warning));
        s.Save();
        var (r, rlog) = Open();
        Assert.Equal(4f, r.GetFloat("speed"));
        Assert.Empty(rlog.Lines);
    }

    [Fact]
    public void AFailedWriteIsReportedOnceAndTheNextWriteRecovers()
    {
        var (s, log) = Open();
        // The directory is made after Open, so the store has already loaded and only its writes
        // meet it.
        Directory.CreateDirectory(FilePath); // something else took the file's name: the rename fails
        s.SetInt("Coins", 10);
        s.Save();
        s.Save();
        Assert.Equal(1, Count(log, LogLevel.Error));
        Assert.Contains("progress of this session is not being kept", log.Lines.Single(l => l.Level == LogLevel.Error).Text);
        Assert.True(s.DurableGeneration < s.Generation);
        Assert.Empty(Directory.GetFiles(dir, "settings.json.*tmp")); // a failed write leaves no temp file behind

        Directory.Delete(FilePath);
        // Nothing was set since the failure; the change is still pending because DurableGeneration
        // lags behind Generation.
        s.Save();
        Assert.Equal(s.Generation, s.DurableGeneration);
        Assert.Contains(log.Lines, l => l.Text.Contains("progress is being kept again", StringComparison.Ordinal));
        Assert.Equal(10, Open().Store.GetInt("Coins"));
    }

    [Fact]
    public void TheWriterTakesChangesAtTheEndOfTheirFrameAndSaveWritesAtOnce()
    {
        var (s, log) = Open(background: true);
        s.SetInt("a", 1);
        s.SetInt("b", 1);
        // Gives a writer that ignored the frame boundary time to show itself.
        Thread.Sleep(100);
        Assert.False(File.Exists(FilePath)); // nothing leaves before the frame ends
        s.EndOfFrame();
        // The write happens on another thread, so the test polls for up to five seconds until the
        // generations match.
        Assert.True(SpinWait.SpinUntil(() => s.DurableGeneration == s.Generation, 5000));
        Assert.Equal(1, Open().Store.GetInt("b"));

        s.SetInt("c", 3);
        s.Save();
        Assert.Equal(3, Open().Store.GetInt("c"));

        s.SetInt("d", 4); // never handed over: Close still writes it
        s.Close();
        Assert.Equal(4, Open().Store.GetInt("d"));
        Assert.Equal(0, Count(log, LogLevel.Error));
    }

    [Fact]
    public void ManyFramesAgainstTheWriterEndInTheLastState()
    {
        var (s, _) = Open(background: true);
        var seen = new List<string>();
        for (int frame = 0; frame < 3000; frame++)
        {
            s.SetInt("frame", frame);
            s.SetFloat("half", frame * 0.5f);
            // Each key is written for seven frames at most: at frame 2996 this deletes k427 and
            // the next line creates k428, which ends with 2999. At frame 0 it asks for k-1, which
            // was never set.
            if (frame % 7 == 0) s.DeleteKey("k" + (frame / 7 - 1));
            s.SetInt("k" + frame / 7, frame);
            if (frame % 500 == 0) s.Save();
            s.EndOfFrame();
            if (frame % 300 == 0) seen.Add(File.Exists(FilePath) ? File.ReadAllText(FilePath) : "{}");
        }
        s.Close();
        foreach (var text in seen) JsonDocument.Parse(text).Dispose(); // every snapshot on disk parses

        var (r, _) = Open();
        Assert.Equal(2999, r.GetInt("frame"));
        Assert.Equal(1499.5f, r.GetFloat("half"));
        Assert.Equal(2999, r.GetInt("k428"));
        Assert.False(r.HasKey("k427"));
    }

    private sealed class FixedClock(DateTime utc) : IWallClock
    {
        public DateTime UtcNow => utc;
        public DateTime LocalNow => utc;
    }
}
