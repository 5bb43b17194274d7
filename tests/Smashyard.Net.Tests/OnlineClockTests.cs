/*
 * Checks that games in one room count down from a shared start time and end the round together,
 * even after a late join, a change of master or a jump in time. The test owns the time: it writes
 * Clock.Now, and the games read it through the override that Join installs. Frames still have to
 * be stepped with Games.Until before a new time shows up in the labels or the result panel.
 */
using Smashyard.Engine.Hosting;
using Smashyard.Engine.UI;
using Smashyard.Game;
using Smashyard.Net.Server;

namespace Smashyard.Net.Tests;

/// <summary>The shared round clock with real games; each game's service clock is set by the test.</summary>
public class OnlineClockTests
{
    /// <summary>
    /// A class, so the lambdas of several games hold the same object and one write moves time for
    /// them together.
    /// </summary>
    private sealed class Clock { public double Now; }

    private static OnlineGame Join(RoomServer server, string nick, int truck, Clock clock, List<OnlineGame> games)
    {
        // The override goes in through the callback that runs before the scene loads, so the round
        // timer does not start from real time.
        var g = new OnlineGame(server.Port, nick, truck, t => t.Do(() => OnlineService.Current.TimeOverride = () => Volatile.Read(ref clock.Now)));
        games.Add(g);
        g.GoOnline();
        Assert.True(Games.Until(games, () => g.Call(() => ConnectionManager.Instance!.newVehicle) is not null), nick + " got into a room");
        return g;
    }

    private static string? Shown(OnlineGame g) => g.Call(() => GameContext.Current.Objects.FindByName("TimeText")?.GetComponent<Text>()?.text);
    private static bool RankingShown(OnlineGame g) => g.Call(() => GameContext.Current.Objects.FindByName("ResultPanel") is not null);

    [Fact]
    public void AMasterAt500WithTruck2Shows300ALateJoinerSees180AndTheRoundEndsAt800OnBoth()
    {
        using var server = new RoomServer(new RoomServerOptions { Rules = OnlineRoomRules.Create(gameSpeed: OnlineGame.Speed) });
        Assert.True(server.Start());
        var clock = new Clock { Now = 500.0 };
        var games = new List<OnlineGame>();
        try
        {
            var master = Join(server, "Master", truck: 2, clock, games);
            Assert.True(Games.Until(games, () => Shown(master) == "300"));
            Assert.Equal(500.0, master.Call(() => ConnectionManager.Instance!.GetComponent<InRoomRoundTimer>()!.StartTime));

            clock.Now = 620.6;
            var late = Join(server, "Late", truck: 2, clock, games);
            // The round runs from 500 to 800, so 179.4 s remain at 620.6 and the label shows 180:
            // it rounds up. At 799.9 the last 0.1 s likewise shows as 1.
            Assert.True(Games.Until(games, () => Shown(late) == "180" && Shown(master) == "180"), $"late joiner shows {Shown(late)}");
            Assert.False(RankingShown(late));

            clock.Now = 799.9;
            Assert.True(Games.Until(games, () => Shown(master) == "1"));
            Assert.False(RankingShown(master));
            clock.Now = 800.0;
            Assert.True(Games.Until(games, () => RankingShown(master) && RankingShown(late)), "the ranking is shown at 800");
            Assert.All(games, g => Assert.Equal(0f, g.Call(() => Time.timeScale)));
            Assert.Equal(["Late", "Master"], master.Call(() => GameContext.Current.Objects.FindByName("ResultList")!.transform.Children
                .Select(r => r.gameObject.GetComponent<PlayerResults>()!.PlayerNameText!.text).Order().ToList()));
        }
        finally { foreach (var g in games) g.Dispose(); }
    }

    [Fact]
    public void ARoundThatJumpsPastZeroStillEndsAndANewMasterKeepsTheClock()
    {
        using var server = new RoomServer(new RoomServerOptions { Rules = OnlineRoomRules.Create(gameSpeed: OnlineGame.Speed) });
        Assert.True(server.Start());
        var clock = new Clock { Now = 1000.0 };
        var games = new List<OnlineGame>();
        try
        {
            var a = Join(server, "A", truck: 0, clock, games);
            var b = Join(server, "B", truck: 0, clock, games);
            // Truck 0 gives a 200 s round, here from 1000 to 1200, which is why 1100 must show 100
            // after the change of master.
            Assert.True(Games.Until(games, () => Shown(b) == "200"));
            a.Do(() => ConnectionManager.Instance!.LeaveRoom());
            // A leaves the list before it is disposed, since Until and the finally block walk that
            // list and a disposed game's work queue throws when anything more is added.
            games.Remove(a);
            a.Dispose();
            Assert.True(Games.Until(games, () => b.Call(() => OnlineService.Current.Client.IsMasterClient)), "B is the master now");
            clock.Now = 1100.0;
            Assert.True(Games.Until(games, () => Shown(b) == "100"), "the clock goes on from the same start");
            clock.Now = 1300.5; // suspended past the end: the clock never reads exactly 0
            Assert.True(Games.Until(games, () => RankingShown(b)));
        }
        finally { foreach (var g in games) g.Dispose(); }
    }
}
