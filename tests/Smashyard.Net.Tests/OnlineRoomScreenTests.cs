/*
 * Drives whole games against a real room server and checks what the player is shown around a room:
 * the leave dialog, the lost-server message and the countdown after a wreck. Each test starts a
 * RoomServer, brings one or two OnlineGame instances online, then acts through Do and reads state
 * through Call. Because the games and the server run on by themselves, results that need network
 * traffic are awaited with Games.Until, while effects local to one game are asserted straight
 * after the Do. Games are disposed before the server they play on, except where losing the server
 * is the subject.
 */
using Smashyard.Engine.Controls;
using Smashyard.Engine.Hosting;
using Smashyard.Game;
using Smashyard.Net.Server;

namespace Smashyard.Net.Tests;

/// <summary>What a player reads and does in a room: leave it by the back key, see its own health, learn of a lost server.</summary>
public class OnlineRoomScreenTests
{
    /// <summary>
    /// True when the game's Find returns an object for the name. The lookup goes through Call, so a
    /// test doesn't touch the game's objects from its own thread.
    /// </summary>
    private static bool Active(OnlineGame g, string name) => g.Call(() => g.Game.Find(name) is not null);

    [Fact]
    public void EscapeAsksToLeaveCancelPlaysOnAndConfirmReturnsToTheMenuWhileTheOthersDropTheLeaver()
    {
        using var server = new RoomServer(new RoomServerOptions { Rules = OnlineRoomRules.Create(gameSpeed: OnlineGame.Speed) });
        Assert.True(server.Start());
        var games = new List<OnlineGame>();
        try
        {
            // The list goes in empty and the finally block disposes whatever it holds, so a failed
            // assertion later on leaves no game running.
            var (a, b) = Games.TwoInARoom(server.Port, games);
            Assert.True(Active(a, "PlayerHealth"), "the player's own health bar shows");
            Assert.False(Active(a, "LeaveRoomDialog"));

            a.Do(() => a.Game.Key(KeyCode.Escape));
            Assert.True(Active(a, "LeaveRoomDialog") && Active(a, "LeaveConfirmButton") && Active(a, "LeaveCancelButton"));
            a.Do(() => a.Game.Press("LeaveCancelButton"));
            Assert.False(Active(a, "LeaveRoomDialog"));
            // The dialog closing is not enough: the client must still be in the room, or cancel
            // would have left it too.
            Assert.True(a.Call(() => OnlineService.Current.Client.InRoom), "cancel plays on");
            a.Do(() => a.Game.Key(KeyCode.Escape));
            a.Do(() => a.Game.Press("LeaveConfirmButton"));
            Assert.True(Games.Until(games, () => a.Call(() => a.Game.Context.Scenes.Active.name) == "MainMenu"
                && b.Call(() => OnlineService.Current.Client.CurrentRoom!.PlayerCount) == 1), "A is at the menu and B's room holds B alone");
            // The entry for B itself may stay, and ids from 10000 up are let through as well, so
            // the check fails only on a lower id that isn't B's own, such as A's.
            Assert.True(Games.Until([b], () => b.Call(() => GameContext.Current.Objects.FindByName("RoomPanel")!.GetComponent<PlayerListUIController>()!
                ._items.Keys.All(id => id == OnlineService.Current.Client.LocalActor || id >= 10000))), "B's player list drops A");
        }
        finally { foreach (var g in games) g.Dispose(); }
    }

    [Fact]
    public void ALostServerClearsTheRoundWithAMessageAndANewServerStartsClean()
    {
        // Not a using declaration, because the server is disposed in the middle of the test. The
        // finally block disposes it again, which covers a failure before that point.
        var server = new RoomServer(new RoomServerOptions { Rules = OnlineRoomRules.Create(gameSpeed: OnlineGame.Speed) });
        Assert.True(server.Start());
        // Read while the server still runs, since the second server must listen on the same port
        // for the game to find it again.
        int port = server.Port;
        var games = new List<OnlineGame>();
        try
        {
            var (a, _) = Games.TwoInARoom(server.Port, games);

            server.Dispose();
            Assert.True(Games.Until(games, () => a.Call(() => ConnectionManager.Instance!.ConnectionStatusText!.text) == ConnectionManager.ServerLostText, 10),
                "A is told the server is lost");
            Assert.Equal(0, a.Call(() => NetworkedObjects.Instance!.All.Count()));
            Assert.True(Active(a, "LobbyPanel"));
            Assert.False(Active(a, "TimeBar") || Active(a, "PlayerHealth") || Active(a, "ResultPanel"));
            Assert.Equal(1f, a.Call(() => Time.timeScale));

            using var again = new RoomServer(new RoomServerOptions { Port = port, Rules = OnlineRoomRules.Create(gameSpeed: OnlineGame.Speed) });
            Assert.True(again.Start());
            // Taken after the loss and before going online again, so the last assertion shows that
            // reconnecting neither pays nor costs coins.
            int coins = a.Call(() => a.Game.GetInt("Coins"));
            a.GoOnline();
            Assert.True(Games.Until([a], () => a.Call(() => ConnectionManager.Instance!.newVehicle) is not null, 20), "A plays again");
            // AI trucks are left out of the count. The one object remaining is the player's new
            // truck, so nothing of the lost round came back.
            Assert.Equal(1, a.Call(() => NetworkedObjects.Instance!.All.Count(o => o.GetComponent<AiTruck>() is null)));
            Assert.Equal(coins, a.Call(() => a.Game.GetInt("Coins")));
        }
        finally
        {
            foreach (var g in games) g.Dispose();
            server.Dispose();
        }
    }

    [Fact]
    public void AWreckedPlayerIsToldSoWithTheSecondsLeftBeforeTheMenu()
    {
        using var server = new RoomServer(new RoomServerOptions { Rules = OnlineRoomRules.Create(gameSpeed: OnlineGame.Speed) });
        Assert.True(server.Start());
        using var a = new OnlineGame(server.Port, "A");
        // Switched off before going online, so the health calls below are the test's own way of
        // wrecking the truck.
        a.Do(() => Smashyard.Engine.Objects.EngineObject.FindObjectOfType<AiOpponents>()!.enabled = false);
        a.GoOnline();
        Assert.True(Games.Until([a], () => a.Call(() => ConnectionManager.Instance!.newVehicle) is not null));
        a.Do(() => { for (int i = 0; i < 6; i++) ConnectionManager.Instance!.newVehicle!.GetComponent<MultiplayerHealthScript>()!.PlayerHealth(); });
        string Message() => a.Call(() => a.Game.Find("RoomMessage")?.GetComponent<Smashyard.Engine.UI.Text>()?.text ?? "");
        Assert.True(Games.Until([a], () => Message().StartsWith("Your truck is wrecked. Back to the menu in ", StringComparison.Ordinal)), Message());
        // The number is the second word from the end: a message ending in "12 seconds" gives 12.
        int first = int.Parse(Message().Split(' ')[^2]);
        Assert.InRange(first, 1, 15);
        // 180 frames are enough for the number to drop by at least one, and the check asks only
        // for a smaller number, not an exact one.
        a.Frames(60 * 3);
        Assert.True(int.Parse(Message().Split(' ')[^2]) < first, "the seconds count down");
    }
}
