using Smashyard.Engine.Hosting;
using Smashyard.Game;
using Smashyard.Net.Server;

namespace Smashyard.Net.Tests;

public class OnlineAiTests
{
    private static int AiCount(OnlineGame g) => g.Call(() => AiOpponents.Trucks().Count());
    private static int Rows(OnlineGame g) => g.Call(() => GameContext.Current.Objects.FindByName("RoomPanel")!.GetComponent<PlayerListUIController>()!._items.Count);

    [Fact]
    public void A_player_alone_for_ten_seconds_gets_ai_opponents_and_each_joiner_replaces_one()
    {
        using var server = new RoomServer();
        Assert.True(server.Start());
        var games = new List<OnlineGame>();
        try
        {
            var a = new OnlineGame(server.Port, "A");
            games.Add(a);
            a.GoOnline();
            Assert.True(Games.Until(games, () => a.Call(() => ConnectionManager.Instance!.newVehicle) is not null));
            a.Frames(60 * 8);
            Assert.Equal(0, AiCount(a));
            Assert.True(Games.Until(games, () => AiCount(a) == AiOpponents.MaxOpponents && Rows(a) == 3), "two AI trucks and their rows after 10 s alone");
            Assert.All(a.Call(() => AiOpponents.Trucks().Select(t => t.GetComponent<NetworkView>()!.IsMine).ToList()), Assert.True);

            var b = new OnlineGame(server.Port, "B");
            games.Add(b);
            b.GoOnline();
            Assert.True(Games.Until(games, () => AiCount(a) == 1 && AiCount(b) == 1 && Rows(a) == 3 && Rows(b) == 3), "one AI truck gives way to B");
            Assert.Equal(["A", "B", "Waston"], a.Call(() => ConnectionManager.Ranking(OnlineService.Current.Client.CurrentRoom!.Players, AiOpponents.Entries(OnlineService.Current.Client.CurrentRoom)).Select(r => r.Name).ToList()));
        }
        finally { foreach (var g in games) g.Dispose(); }
    }
}
