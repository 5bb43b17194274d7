/*
 * Checks the rules of an online round by calling them directly, without a server or a connected
 * client. Most tests feed tables of values on either side of a limit to static rule methods. The
 * health test instead loads a scene, spawns a truck and lets game time pass, because destruction
 * happens over several seconds.
 */
using Smashyard.Engine.Hosting;
using Smashyard.Engine.Objects;
using Smashyard.Game;
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;
using Smashyard.Testing;

namespace Smashyard.Net.Tests;

/// <summary>The rules of the online round that need no network: the lobby's four tests, the clock, the ram rule, health, ranking.</summary>
public class MultiplayerRulesTests
{
    private const string Key = "LevelMultiplayerTruck2 (GameObject)";

    /// <summary>
    /// Leaving out start gives 1000.0, while withStart false omits the property altogether,
    /// whatever start says.
    /// </summary>
    private static RoomListing Room(string name, int count = 1, object? start = null, bool withStart = true) =>
        new(name, count, 4, true, withStart ? new PropertyTable { ["starttime"] = start ?? 1000.0 } : new PropertyTable());

    /// <summary>
    /// Time left is 300 - (now - start): at 1280.0 that is 20.0 s and still joins, at 1280.1 it is
    /// 19.9 s and does not. A suffix after the key is accepted, so rooms are matched by the key
    /// they contain and not by equality.
    /// </summary>
    [Theory]
    [InlineData(Key, 1, 1000.0, true, 1280.0, true)]      // exactly 20.0 s left of a 300 s round
    [InlineData(Key, 1, 1000.0, true, 1280.1, false)]     // 19.9 s left
    [InlineData(Key + "3", 3, 1000.0, true, 1000.0, true)] // a retried room of the same truck
    [InlineData(Key, 4, 1000.0, true, 1000.0, false)]     // full
    [InlineData("LevelMultiplayerTruck1 (GameObject)", 1, 1000.0, true, 1000.0, false)] // another truck
    [InlineData(Key, 1, 0.0, false, 1000.0, false)]       // no "starttime"
    public void TheLobbyScanJoinsOnlyARoomOfThisTruckWithSpaceAStartAndTwentySeconds(string name, int count, double start, bool withStart, double now, bool joins)
    {
        using var g = new TestGame();
        Assert.Equal(joins, g.Do(() => ConnectionManager.IsCandidate(Room(name, count, start, withStart), Key, "MultiplayerTruck2 (GameObject)", 300, now)));
    }

    [Fact]
    public void OneTrucksRoomKeyIsNeverContainedInAnothers()
    {
        // Twelve trucks bring in two-digit numbers, where a mix-up is likeliest. The space after
        // the number keeps the key of truck 1 from matching inside those of trucks 10 and 11.
        var keys = Enumerable.Range(0, 12).Select(n => $"LevelMultiplayerTruck{n} {ConnectionManager.TypeTag}").ToList();
        foreach (var a in keys)
            foreach (var b in keys)
                Assert.Equal(a == b, b.Contains(a, StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows for trucks 0 to 6 fit 200 + 50 × truck, such as 450 s for truck 5. Numbers outside
    /// that range, here 7 and -1, fall back to 200 s.
    /// </summary>
    [Theory]
    [InlineData(0, 200)]
    [InlineData(2, 300)]
    [InlineData(5, 450)]
    [InlineData(6, 500)]
    [InlineData(7, 200)]
    [InlineData(-1, 200)]
    public void TheRoundLengthFollowsTheTruck(int truck, int seconds) => Assert.Equal(seconds, InRoomRoundTimer.RoundLengthFor(truck));

    /// <summary>
    /// Elapsed time loses its fraction before it is subtracted: 620.6 - 500 gives 120, leaving 180.
    /// The result is not held at zero, so callers must expect negative values.
    /// </summary>
    [Theory]
    [InlineData(500.0, 500.0, 300)]
    [InlineData(800.0, 500.0, 0)]
    [InlineData(620.6, 500.0, 180)]   // 120.6 s elapsed is cut to 120
    [InlineData(805.0, 500.0, -5)]    // jumped past the end; the clock treats it as the end
    public void TheClockShowsWholeSecondsLeft(double now, double start, int left) => Assert.Equal(left, InRoomRoundTimer.RemainingSeconds(300, now, start));

    /// <summary>
    /// All conditions must hold together: a reading strictly above 20, the tag "Player", no wait
    /// running, and an own speed strictly greater than the other's.
    /// </summary>
    [Theory]
    [InlineData(20.0f, "Player", false, 10f, 5f, false)]
    [InlineData(20.1f, "Player", false, 10f, 5f, true)]
    [InlineData(30f, "Player", false, 8f, 8f, false)]   // equal speeds count for neither
    [InlineData(30f, "Enemy", false, 10f, 5f, false)]
    [InlineData(30f, "Player", true, 10f, 5f, false)]   // cooling down
    [InlineData(30f, "Player", false, 5f, 10f, false)]  // the other was faster
    public void TheRamRule(float speedReading, string tag, bool hitWait, float own, float other, bool counts) =>
        Assert.Equal(counts, MultiplayerHealthScript.CountsAsHit(speedReading, tag, hitWait, own, other));

    [Fact]
    public void ATruckSurvivesFiveHitsAndIsDestroyedByTheSixth()
    {
        using var g = new TestGame();
        g.LoadScene("GamePlay 1");
        var truck = g.Do(() =>
        {
            var at = GameContext.Current.Objects.FindByName("SpawnPoint0")!.transform;
            var go = EngineObject.Instantiate(GameContext.Current.Templates.Find(MultiplayerScene.TruckTemplateName(0))!, at.position, at.rotation);
            go.name = "Victim";
            return go;
        });
        var health = g.Do(() => truck.GetComponent<MultiplayerHealthScript>()!);
        for (int i = 0; i < 5; i++) g.Do(health.PlayerHealth);
        // Three seconds is longer than the explosion lasts, so a truck wrongly destroyed by the
        // fifth hit would already be inactive.
        g.RunSeconds(3);
        Assert.True(g.Do(() => truck.activeSelf));
        Assert.True(health.HealthValue > 0);
        g.Do(health.PlayerHealth);
        g.RunSeconds(1);
        Assert.True(g.Do(() => truck.activeSelf && truck.transform.Find("Explosion")!.gameObject.activeSelf), "exploding for two seconds");
        // Brings the time since the sixth hit to 2.2 s, just past the two seconds of the
        // explosion, after which the truck is switched off.
        g.RunSeconds(1.2f);
        Assert.False(g.Do(() => truck.activeSelf));
    }

    [Fact]
    public void TheRankingOrdersByHitsAndKeepsTheRoomOrderForEqualHits()
    {
        // The client is never connected; it is only there because NetPlayer's constructor takes
        // one.
        var client = new NetworkClient();
        NetPlayer P(int actor, string nick, int? hits) =>
            new(client, actor, nick, hits is null ? new PropertyTable() : new PropertyTable { ["Hits"] = hits.Value, ["HitsCoin"] = hits.Value * 50 });
        // A and C tie on 3 and keep their room order. D has no "Hits" property and counts as 0,
        // which ties with the extra entry, and that one is placed after the players.
        var ranked = ConnectionManager.Ranking([P(1, "A", 3), P(2, "B", 5), P(3, "C", 3), P(4, "D", null)], [new RankEntry("Siri", 0, 0, null)]);
        Assert.Equal(["B", "A", "C", "D", "Siri"], ranked.Select(r => r.Name));
        Assert.Equal([5, 3, 3, 0, 0], ranked.Select(r => r.Hits));
        Assert.Equal(250, ranked[0].Coins);
    }
}
