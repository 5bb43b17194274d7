/*
 * Plays real games against a loopback server to check when AI opponents join a room, give way to
 * players and get wrecked. An OnlineGame moves on when the test asks for frames, mostly through
 * Games.Until, which steps the listed games and then evaluates the condition on the test thread.
 * Bare NetworkClients stand in for further players and are serviced inside those conditions. Each
 * scenario first waits for A's truck, then for both opponents, before anyone joins or damage is
 * dealt.
 */
using Smashyard.Engine.Hosting;
using Smashyard.Engine.Objects;
using Smashyard.Game;
using Smashyard.Net.Client;
using Smashyard.Net.Server;

namespace Smashyard.Net.Tests;

public class OnlineAiTests
{
    private static int AiCount(OnlineGame g) => g.Call(() => AiOpponents.Trucks().Count());
    /// <summary>
    /// Players and AI opponents share this list, so one player with two opponents gives 3 rows.
    /// RoomPanel must already be in the scene; the waits below test AiCount first, and &amp;&amp;
    /// skips the rows until that holds.
    /// </summary>
    private static int Rows(OnlineGame g) => g.Call(() => GameContext.Current.Objects.FindByName("RoomPanel")!.GetComponent<PlayerListUIController>()!._items.Count);

    [Fact]
    public void APlayerAloneForTenSecondsGetsAiOpponentsAndEachJoinerReplacesOne()
    {
        using var server = new RoomServer(new RoomServerOptions { Rules = OnlineRoomRules.Create(gameSpeed: OnlineGame.Speed) });
        Assert.True(server.Start());
        var games = new List<OnlineGame>();
        try
        {
            var a = new OnlineGame(server.Port, "A");
            games.Add(a);
            a.GoOnline();
            Assert.True(Games.Until(games, () => a.Call(() => ConnectionManager.Instance!.newVehicle) is not null));
            // Sixty frames are one second of game time, so this is 8 s, two short of the ten alone
            // that bring opponents; frames already spent getting the truck eat into that margin.
            a.Frames(60 * 8);
            Assert.Equal(0, AiCount(a));
            Assert.True(Games.Until(games, () => AiCount(a) == AiOpponents.MaxOpponents && Rows(a) == 3), "two AI trucks and their rows after 10 s alone");
            // ToList runs the query on the game's thread before Call returns; a lazy sequence
            // would read A's scene from the test thread.
            Assert.All(a.Call(() => AiOpponents.Trucks().Select(t => t.GetComponent<NetworkView>()!.IsMine).ToList()), Assert.True);

            var b = new OnlineGame(server.Port, "B");
            games.Add(b);
            b.GoOnline();
            // B's arrival removes one truck and adds one player, so the rows stay at 3 (1 + 2
            // before, 2 + 1 after), and both screens must agree.
            Assert.True(Games.Until(games, () => AiCount(a) == 1 && AiCount(b) == 1 && Rows(a) == 3 && Rows(b) == 3), "one AI truck gives way to B");
            // the opponent ranks by the hits it dealt, like the players (it may have rammed A while A was alone)
            var ranking = a.Call(() => ConnectionManager.Ranking(OnlineService.Current.Client.CurrentRoom!.Players, AiOpponents.Entries(OnlineService.Current.Client.CurrentRoom)));
            // Waston stays and Siri is the one that made room, so this also pins which opponent
            // leaves first. Names are sorted because the rank order depends on the hits.
            Assert.Equal(["A", "B", "Waston"], ranking.Select(r => r.Name).Order(StringComparer.Ordinal));
            // Comparing the hits with their own descending sort demands just that they do not rise
            // down the list, so ties pass.
            Assert.Equal(ranking.Select(r => r.Hits).OrderDescending(), ranking.Select(r => r.Hits));
        }
        finally { foreach (var g in games) g.Dispose(); }
    }

    [Fact]
    public void TwoPlayersJoiningWithinOneRoundTripTakeBothAiOpponentsAway()
    {
        using var server = new RoomServer(new RoomServerOptions { Rules = OnlineRoomRules.Create(gameSpeed: OnlineGame.Speed) });
        Assert.True(server.Start());
        // the master's line is slow, so both joins reach it before the first opponent's removal comes back
        using var a = new OnlineGame(server.Port, "A", before: t => t.Do(() =>
            OnlineService.Current.ClientOptions = new NetworkClientOptions { AddedDelaySeconds = 0.3 }));
        var joiners = new List<NetworkClient>();
        try
        {
            a.GoOnline();
            Assert.True(Games.Until([a], () => a.Call(() => ConnectionManager.Instance!.newVehicle) is not null));
            Assert.True(Games.Until([a], () => AiCount(a) == AiOpponents.MaxOpponents), "two AI opponents after 10 s alone");
            string room = a.Call(() => OnlineService.Current.Client.CurrentRoom!.Name);
            foreach (var nick in new[] { "B", "C" })
            {
                var c = new NetworkClient { NickName = nick };
                joiners.Add(c);
                Assert.True(c.Connect("127.0.0.1", server.Port));
            }
            // Until evaluates its condition after each step of A, so wrapping it in Pump services
            // B and C once per step.
            bool Pump(Func<bool> done) { foreach (var c in joiners) c.Service(); return done(); }
            Assert.True(Games.Until([a], () => Pump(() => joiners.All(c => c.InLobby))), "B and C in the lobby");
            foreach (var c in joiners) c.JoinRoom(room);
            Assert.True(Games.Until([a], () => Pump(() => a.Call(() => OnlineService.Current.Client.CurrentRoom!.PlayerCount) == 3)), "A sees B and C");
            // B and C have no game behind them and bring no trucks, so the one object left on each
            // is A's truck.
            Assert.True(Games.Until([a], () => Pump(() => AiCount(a) == 0 && joiners.All(c => c.Objects.Count == 1))),
                "no AI opponent is left with three players, on the master or the joiners");
        }
        finally { foreach (var c in joiners) c.Dispose(); }
    }

    [Fact]
    public void AnAiOpponentWreckedAndClearedOnTheMasterLeavesTheRoomForEveryone()
    {
        using var server = new RoomServer(new RoomServerOptions { Rules = OnlineRoomRules.Create(gameSpeed: OnlineGame.Speed) });
        Assert.True(server.Start());
        using var a = new OnlineGame(server.Port, "A");
        using var b = new NetworkClient { NickName = "B" };
        a.GoOnline();
        Assert.True(Games.Until([a], () => a.Call(() => ConnectionManager.Instance!.newVehicle) is not null));
        Assert.True(Games.Until([a], () => AiCount(a) == AiOpponents.MaxOpponents), "two AI opponents after 10 s alone");
        Assert.True(b.Connect("127.0.0.1", server.Port));
        Assert.True(Games.Until([a], () => { b.Service(); return b.InLobby; }));
        b.JoinRoom(a.Call(() => OnlineService.Current.Client.CurrentRoom!.Name));
        // B's arrival has already displaced one opponent here. Waiting for that matters, because
        // Single() below throws unless exactly one AI truck is left on A.
        Assert.True(Games.Until([a], () => { b.Service(); return b.InRoom && b.Objects.Count == 2 && AiCount(a) == 1; }), "B sees A's truck and one AI opponent");
        // what the wreck's removal does on the master: the scene object goes, nothing else is said
        a.Do(() => EngineObject.Destroy(AiOpponents.Trucks().Single().gameObject));
        Assert.True(Games.Until([a], () => { b.Service(); return b.Objects.Count == 1; }), "the opponent is gone on B too");
        Assert.Equal(0, AiCount(a));
    }

    [Fact]
    public void OnlineTrucksCarryOnlyTheNetworkedHealthAndAnAiOpponentSurvivesFiveHitsAndIsWreckedByTheSixthOnTheMaster()
    {
        using var server = new RoomServer(new RoomServerOptions { Rules = OnlineRoomRules.Create(gameSpeed: OnlineGame.Speed) });
        Assert.True(server.Start());
        using var a = new OnlineGame(server.Port, "A");
        a.GoOnline();
        Assert.True(Games.Until([a], () => a.Call(() => ConnectionManager.Instance!.newVehicle) is not null));
        Assert.True(Games.Until([a], () => AiCount(a) == AiOpponents.MaxOpponents), "two AI opponents after 10 s alone");
        // Gathers the component type names from A's truck and both opponents together, so a single
        // truck carrying an unwanted script fails the checks below.
        var parts = a.Call(() => NetworkedObjects.Instance!.All.SelectMany(o => o.GetComponents<Behaviour>()).Select(c => c.GetType().Name).Distinct().ToList());
        Assert.DoesNotContain("HealthScript", parts);
        Assert.DoesNotContain("RammingRule", parts);
        Assert.DoesNotContain("EnemyDamage", parts);
        Assert.Contains("MultiplayerHealthScript", parts);

        // the hit calls as a rammer's truck delivers them, on the master that owns the opponent
        float Health() => a.Call(() => AiOpponents.Trucks().Single(t => t.DisplayName == "Siri").GetComponent<MultiplayerHealthScript>()!.HealthValue);
        // The call goes to A's own truck but names Siri as the one hit, so the damage must land by
        // name. Do blocks until it returns, and no frame is stepped between the hits.
        void Hit(int n) => a.Do(() => ConnectionManager.Instance!.newVehicle!.GetComponent<MultiplayerHealthScript>()!.PlayerHealthRPC("Siri", n));
        for (int i = 1; i <= 5; i++) Hit(i);
        // A hit takes 0.2 of a full health of 1, so five would leave exactly 0 in real numbers.
        // The check expects the tiny float remainder instead, which is why the sixth hit is the
        // one that wrecks.
        Assert.True(Health() > 0 && Health() < 1e-6f, "five hits leave a sliver of health");
        Assert.Equal(1f, a.Call(() => AiOpponents.Trucks().Single(t => t.DisplayName == "Waston").GetComponent<MultiplayerHealthScript>()!.HealthValue));
        Hit(6);
        // The two objects left on the server are A's truck and Waston, so the removal is confirmed
        // beyond A's own scene.
        Assert.True(Games.Until([a], () => AiCount(a) == 1 && server.Objects(a.Call(() => OnlineService.Current.Client.CurrentRoom!.Name)).Count == 2),
            "the wrecked opponent leaves the room");
        Assert.True(a.Call(() => ConnectionManager.Instance!.newVehicle!.activeInHierarchy), "the master's own round goes on");
        Assert.False(a.Call(() => ConnectionManager.Instance!.isGameOver));
    }
}
