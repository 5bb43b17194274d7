/*
 * Checks the path of an analytics event from logDesignEvent to its three traces: the SentEvents
 * list, the log and a JSON line in analytics.jsonl in the profile directory. The tests also cover
 * how sessions separate game starts that share a profile, and what happens when the sink throws.
 */
using System.Text.Json;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class AnalyticsTests
{
    /// <summary>
    /// Fails on every event, to exercise the error path of logDesignEvent.
    /// </summary>
    private sealed class ThrowingSink : IAnalyticsSink
    {
        public void Send(string eventName) => throw new InvalidOperationException("sink is down");
    }

    /// <summary>
    /// Non-zero milliseconds and a UTC kind make both the ".123" and the "Z" of the written time
    /// visible.
    /// </summary>
    private static readonly DateTime Instant = new(2024, 5, 6, 7, 8, 9, 123, DateTimeKind.Utc);

    /// <summary>
    /// Spaces become underscores and other characters stay. The quoted name must also be escaped in
    /// the file, or parsing the line would fail.
    /// </summary>
    [Theory]
    [InlineData("Level Play", "Level_Play")]
    [InlineData("LevelPlay_TugOfWar_Pressed7", "LevelPlay_TugOfWar_Pressed7")]
    [InlineData("say \"hi\" now", "say_\"hi\"_now")]
    public void EventIsSentWithUnderscoresAndWrittenAsAJsonLine(string name, string sent)
    {
        using var g = new TestGame(clock: new FixedClock(Instant));
        g.Do(() => CustomAnalytics.logDesignEvent(name));

        Assert.Equal(new[] { sent }, g.Do(() => CustomAnalytics.SentEvents.ToArray()));
        Assert.True(g.LogContains("Analytics: " + sent));
        string line = File.ReadAllLines(Path.Combine(g.ProfileDir, "analytics.jsonl")).Single();
        // The raw prefix pins property order and time format, which the parsed checks below would
        // not notice.
        Assert.StartsWith("{\"t\":\"2024-05-06T07:08:09.123Z\",\"session\":\"", line);
        using var json = JsonDocument.Parse(line);
        Assert.Equal(g.Do(() => CustomAnalytics.SessionId), json.RootElement.GetProperty("session").GetString());
        Assert.Equal(sent, json.RootElement.GetProperty("event").GetString());
    }

    /// <summary>
    /// The second start must append to the file, not overwrite it. Events of one start share a
    /// session id, and the next start gets another.
    /// </summary>
    [Fact]
    public void EachGameStartAppendsUnderItsOwnSession()
    {
        var dir = Path.Combine(Path.GetTempPath(), "smashyard-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Disposed before the second game opens the same profile directory, so the two starts
            // follow each other.
            using (var first = new TestGame(profileDir: dir))
            {
                first.Do(() => CustomAnalytics.logDesignEvent("pause_Pressed"));
                first.Do(() => CustomAnalytics.logDesignEvent("resume_Pressed"));
            }
            using (var second = new TestGame(profileDir: dir))
                second.Do(() => CustomAnalytics.logDesignEvent("Home_Pressed"));

            var events = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
            Assert.Equal(new[] { "pause_Pressed", "resume_Pressed", "Home_Pressed" }, events.Select(e => e.GetProperty("event").GetString()));
            var sessions = events.Select(e => e.GetProperty("session").GetString()).ToArray();
            Assert.Equal(sessions[0], sessions[1]);
            Assert.NotEqual(sessions[0], sessions[2]);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    // A directory in the file's place is no longer a failing sink: it is moved aside (ProfileFileTests).
    [Theory]
    [InlineData("Analytics: Error in Analytics: sink is down")]
    public void AFailingSinkIsLoggedAndTheCallerGoesOn(string logged)
    {
        using var g = new TestGame();
        bool carriedOn = false;
        g.Do(() =>
        {
            CustomAnalytics.Sink = new ThrowingSink();
            CustomAnalytics.logDesignEvent("pause_Pressed");
            carriedOn = true;
        });
        Assert.True(carriedOn);
        Assert.True(g.LogContains(logged));
        // A failed event leaves no trace of success: neither its log line nor an entry in
        // SentEvents.
        Assert.False(g.LogContains("Analytics: pause_Pressed"));
        Assert.Empty(g.Do(() => CustomAnalytics.SentEvents));
    }
}
