using Smashyard.Engine.Hosting;
using Smashyard.Game;
using Smashyard.Net.Client;
using Smashyard.Net.Server;

namespace Smashyard.Net.Tests;

public class OnlineFaultTests
{
    /// <summary>
    /// One instance is read by the four games, so a single change ends the round for all of them.
    /// </summary>
    private sealed class Clock { public double Now = 2000; }

    [Fact]
    public void AtTenPercentLossAnd100MsARoundOfFourEndsOnEveryClientWithTheSameRanking()
    {
        using var server = new RoomServer(new RoomServerOptions { PacketLayer = new LossLayer(10, 40), Rules = OnlineRoomRules.Create(gameSpeed: OnlineGame.Speed) });
        Assert.True(server.Start());
        var clock = new Clock();
        var games = new List<OnlineGame>();
        try
        {
            for (int i = 0; i < 4; i++)
            {
                int seed = 41 + i;
                var g = new OnlineGame(server.Port, "P" + i, truck: 3, t => t.Do(() =>
                {
                    OnlineService.Current.TimeOverride = () => Volatile.Read(ref clock.Now);
                    OnlineService.Current.ClientOptions = new NetworkClientOptions { PacketLayer = new LossLayer(10, seed), AddedDelaySeconds = 0.1 };
                }));
                games.Add(g);
                // Headless games idle far faster than the clock while the others join; AI opponents would wreck the lone
                // master meanwhile, and this round is about the line, not about them.
                g.Do(() => Smashyard.Engine.Objects.EngineObject.FindObjectOfType<AiOpponents>()!.enabled = false);
                g.GoOnline();
                Assert.True(Games.Until(games, () => g.Call(() => ConnectionManager.Instance!.newVehicle) is not null, 30), $"P{i} in the room");
            }
            Assert.Single(server.RoomNames);
            // the master has seen every join (and so has sent the AI opponents' removal ahead of its own hits)
            Assert.True(Games.Until(games, () => games.All(g => g.Call(() => OnlineService.Current.Client.CurrentRoom!.PlayerCount) == 4), 30), "every client lists four players");
            // each player's own client publishes its hits, as counted rams do
            int[] hits = [2, 4, 4, 1];
            for (int i = 0; i < 4; i++)
            {
                int k = hits[i];
                games[i].Do(() =>
                {
                    var h = ConnectionManager.Instance!.newVehicle!.GetComponent<MultiplayerHealthScript>()!;
                    h.HitCount = k;
                    h.HitCoinsCount = k * 50;
                    h.getResult();
                });
            }
            Assert.True(Games.Until(games, () => games.All(g => g.Call(() => OnlineService.Current.Client.CurrentRoom!.Players
                .Sum(PlayerResults.Hits)) == hits.Sum()), 30), "every client knows every player's hits");
            clock.Now += InRoomRoundTimer.RoundLengthFor(3) + 1;
            Assert.True(Games.Until(games, () => games.All(g => g.Call(() => GameContext.Current.Objects.FindByName("ResultPanel") is not null)), 30), "the round ends everywhere");
            var rankings = games.Select(g => g.Call(() => string.Join(",", GameContext.Current.Objects.FindByName("ResultList")!.transform.Children
                .Select(r => r.gameObject.GetComponent<PlayerResults>()!).Select(r => $"{r.PlayerNameText!.text}:{r.PlayerScoreText!.text}:{r.PlayerCoins!.text}")))).ToList();
            Assert.All(rankings, r => Assert.Equal("P1:4:200,P2:4:200,P0:2:100,P3:1:50", r));
        }
        finally { foreach (var g in games) g.Dispose(); }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AtThirtyPercentLossEachWayAnd100MsTwoPlayersSeekingTheSameTrucksRoomEndInOneRoom(int seed)
    {
        using var server = new RoomServer(new RoomServerOptions { PacketLayer = new LossLayer(30, seed), Rules = OnlineRoomRules.Create(gameSpeed: OnlineGame.Speed) });
        Assert.True(server.Start());
        var games = new List<OnlineGame>();
        try
        {
            for (int i = 0; i < 2; i++)
            {
                int s = seed * 10 + i;
                games.Add(new OnlineGame(server.Port, "P" + i, truck: 1, t => t.Do(() =>
                    OnlineService.Current.ClientOptions = new NetworkClientOptions { PacketLayer = new LossLayer(30, s), AddedDelaySeconds = 0.1 })));
            }
            // as in the round above: no AI opponents to wreck a player who waits alone faster than the clock
            foreach (var g in games) g.Do(() => Smashyard.Engine.Objects.EngineObject.FindObjectOfType<AiOpponents>()!.enabled = false);
            Parallel.ForEach(games, g => g.GoOnline());
            // in step with the clock: the scan's waits are game time, and the line's delays are not
            Assert.True(Games.Until(games, () => games.All(g => g.Call(() => OnlineService.Current.Client.InRoom)), 40, paced: true), "both got into a room");
            var rooms = games.Select(g => g.Call(() => OnlineService.Current.Client.CurrentRoom!.Name)).Distinct().ToList();
            Assert.Single(rooms);
            Assert.Equal(rooms, server.RoomNames);
        }
        finally { foreach (var g in games) g.Dispose(); }
    }
}
