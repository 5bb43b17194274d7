/*
 * Checks how games find each other: the first one creates a room named after its truck type, later
 * ones join it at the next spawn slot, and a taken name gets a numeric suffix. Both tests start a
 * RoomServer and wait with Games.Until for each game's ConnectionManager to hold a truck or a
 * room. State is read through Call on the game's own thread, and the results are compared with the
 * server's room names or with the other games.
 */
using Smashyard.Engine.Objects;
using System.Numerics;
using Smashyard.Engine.Hosting;
using Smashyard.Game;
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;
using Smashyard.Net.Server;

namespace Smashyard.Net.Tests;

/// <summary>Real games, each on its own thread, playing through a real server on loopback.</summary>
public class OnlineRoundTests
{
    /// <summary>
    /// The room name a game with this truck type is expected to use: "Level", the truck's template
    /// name, a space and the type tag. Tests that occupy or compare names build them here, so they
    /// follow the game's own constants.
    /// </summary>
    private static string KeyFor(int truck) => "Level" + MultiplayerScene.TruckTemplateName(truck) + " " + ConnectionManager.TypeTag;

    private static GameObject? Truck(OnlineGame g) => g.Call(() => ConnectionManager.Instance!.newVehicle);

    [Fact]
    public void TheFirstPlayerCreatesTheRoomNamedTheKeyAndLaterOnesJoinAtTheNextSlots()
    {
        using var server = new RoomServer(new RoomServerOptions { Rules = OnlineRoomRules.Create(gameSpeed: OnlineGame.Speed) });
        Assert.True(server.Start());
        var games = new List<OnlineGame>();
        try
        {
            // Games enter one at a time, and each must hold its truck before the next starts.
            // Without that wait, the join order, and so the slot of P0 to P3, would be open.
            for (int i = 0; i < 4; i++)
            {
                var g = new OnlineGame(server.Port, "P" + i, truck: 1);
                games.Add(g);
                g.GoOnline();
                Assert.True(Games.Until(games, () => Truck(g) is not null), $"P{i} got a truck");
            }
            // One name in the list proves that the three later games joined and did not create
            // rooms of their own.
            Assert.Equal([KeyFor(1)], server.RoomNames);
            for (int i = 0; i < 4; i++)
            {
                var g = games[i];
                var (truckAt, slotAt) = g.Call(() => (ConnectionManager.Instance!.newVehicle!.transform.position, ConnectionManager.Instance.SpawnPoint[i].position));
                // A distance is allowed because the truck may have moved or settled since it
                // spawned.
                Assert.True(Vector3.Distance(truckAt, slotAt) < 1.5f, $"P{i} spawned at slot {i}");
                Assert.Equal("P" + i, g.Call(() => ConnectionManager.Instance!.newVehicle!.name));
            }
            Assert.True(Games.Until(games, () => games.All(g => g.Call(() => NetworkedObjects.Instance!.All.Count()) == 4)), "every client holds every truck");
            Assert.True(Games.Until(games, () => games.All(g => g.Call(() =>
                GameContext.Current.Objects.FindByName("RoomPanel")!.GetComponent<PlayerListUIController>()!._items.Count) == 4)), "everyone lists four players");
        }
        finally { foreach (var g in games) g.Dispose(); }
    }

    [Fact]
    public void ATakenRoomNameIsRetriedWith1Then2()
    {
        using var server = new RoomServer(new RoomServerOptions { Rules = OnlineRoomRules.Create(gameSpeed: OnlineGame.Speed) });
        Assert.True(server.Start());
        // These clients must stay connected during the test, as they keep the two names occupied.
        var holders = new List<NetworkClient>();
        try
        {
            // rooms the scan skips (no start time) but whose names are taken
            foreach (var name in new[] { KeyFor(0), KeyFor(0) + "1" })
            {
                var c = new NetworkClient { NickName = "holder" };
                holders.Add(c);
                Assert.True(c.Connect("127.0.0.1", server.Port));
                // One stopwatch serves both loops, so reaching the lobby and entering the room
                // share five seconds. Service has to be called by hand here, because no game loop
                // runs these clients.
                var w = System.Diagnostics.Stopwatch.StartNew();
                while (!c.InLobby && w.Elapsed.TotalSeconds < 5) { c.Service(); Thread.Sleep(1); }
                c.CreateRoom(name, new RoomOptions());
                while (!c.InRoom && w.Elapsed.TotalSeconds < 5) { c.Service(); Thread.Sleep(1); }
                Assert.True(c.InRoom);
            }
            using var g = new OnlineGame(server.Port, "Ann");
            g.GoOnline();
            Assert.True(Games.Until([g], () => g.Call(() => OnlineService.Current.Client.CurrentRoom?.Name) is not null));
            // The plain key and the key with "1" are held, so the third try, with "2", is the
            // first to succeed, and count stands at 2.
            Assert.Equal(KeyFor(0) + "2", g.Call(() => OnlineService.Current.Client.CurrentRoom!.Name));
            Assert.Equal(2, g.Call(() => ConnectionManager.Instance!.count));
        }
        finally { foreach (var c in holders) c.Dispose(); }
    }
}
