/*
 * Drives one truck into another across two games and follows the result from the rammer's count
 * and coins to the victim's health and the labels on the other screen. A's truck is placed behind
 * its copy of B's, held there until the server has had time to learn the position, then launched.
 * The steps around the ram are paced to the wall clock, because the server judges rams by its own
 * time.
 */
using System.Numerics;
using Smashyard.Engine.Maths;
using Smashyard.Engine.Physics;
using Smashyard.Game;
using Smashyard.Net.Server;

namespace Smashyard.Net.Tests;

/// <summary>A real ram between two games: the rammer counts it and is paid, the victim's own client loses the health.</summary>
public class OnlineHitTests
{
    [Fact]
    public void ACountedRamPays50CoinsAtOncePublishesTheHitAndTakesHealthOnTheVictimsClient()
    {
        var serverLog = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var server = new RoomServer(new RoomServerOptions { Log = serverLog.Enqueue, Rules = OnlineRoomRules.Create(gameSpeed: OnlineGame.Speed) });
        Assert.True(server.Start());
        var games = new List<OnlineGame>();
        try
        {
            var (a, b) = Games.TwoInARoom(server.Port, games);
            int coinsBefore = a.Call(() => a.Game.GetInt("Coins"));

            // A's truck lines up 9 m behind B's and waits for its position to reach the server
            a.Do(() =>
            {
                var mine = ConnectionManager.Instance!.newVehicle!;
                var victim = NetworkedObjects.Instance!.All.Single(o => o != mine);
                var rb = mine.GetComponent<Rigidbody>()!;
                var dir = victim.transform.position - rb.position;
                dir.Y = 0;
                dir = Vector3.Normalize(dir);
                var at = victim.transform.position - dir * 9 + new Vector3(0, 0.3f, 0);
                var facing = MathUtil.LookRotation(dir, Vector3.UnitY);
                mine.transform.SetPositionAndRotation(at, facing);
                // The body is set along with the transform so that physics and scene agree on the
                // new place, and the zero velocity keeps the truck from drifting off its line.
                rb.position = at;
                rb.rotation = facing;
                rb.velocity = Vector3.Zero;
            });
            string P() => a.Call(() => string.Join(", ", NetworkedObjects.Instance!.All.Select(o => o.name + o.transform.position)));
            string after = P();
            // The condition is never true, so this simply runs both games for half a second and
            // its result is ignored. The positions before and after are kept for the failure
            // message.
            Games.Until(games, () => false, 0.5, paced: true);
            after += " then " + P();
            a.Do(() =>
            {
                var mine = ConnectionManager.Instance!.newVehicle!;
                var rb = mine.GetComponent<Rigidbody>()!;
                var victim = NetworkedObjects.Instance!.All.Single(o => o != mine);
                var dir = victim.transform.position - rb.position;
                dir.Y = 0;
                // At 12 m/s the 9 m between the truck centres take about 0.75 s at most, well
                // within the 10 s allowed below.
                rb.velocity = Vector3.Normalize(dir) * 12f;
            });
            Assert.True(Games.Until(games, () => a.Call(() => ConnectionManager.Instance!.newVehicle!.GetComponent<MultiplayerHealthScript>()!.HitCount) == 1, 10, paced: true),
                "A counted the ram: " + after + a.Call(() => string.Join(" / ", a.Game.Context.Log.Lines.Select(l => l.Text).Where(t => t.Contains("Player Name")).Take(5))
                + " positions " + string.Join(", ", NetworkedObjects.Instance!.All.Select(o => o.name + o.transform.position + " kin=" + o.GetComponent<Rigidbody>()!.isKinematic))));
            // No frame is stepped between seeing the hit count and reading the coins, so the
            // payment must come with the count and not after a reply.
            Assert.Equal(coinsBefore + 50, a.Call(() => a.Game.GetInt("Coins")));
            Assert.True(Games.Until(games, () => b.Call(() => ConnectionManager.Instance!.newVehicle!.GetComponent<MultiplayerHealthScript>()!.HealthValue) < 0.81f),
                "B's own truck lost health: " + string.Join(" | ", serverLog));
            // The wait above stops at anything below 0.81; this pins the loss to a single hit of
            // 0.2, so a ram counted twice would fail.
            Assert.Equal(0.8f, b.Call(() => ConnectionManager.Instance!.newVehicle!.GetComponent<MultiplayerHealthScript>()!.HealthValue), 4);
            Assert.True(Games.Until(games, () => b.Call(() => OnlineService.Current.Client.CurrentRoom!.Players.Single(p => p.NickName == "A").CustomProperties)
                is { } props && props.TryGetValue("Hits", out var h) && (int)h! == 1 && (int)props["HitsCoin"]! == 50), "B sees A's hit and coins");
            Assert.True(Games.Until(games, () => b.Call(() => NetworkedObjects.Instance!.All.Single(o => o.name == "A").transform.Find("Labels")!.Find("HitCounter")!
                .gameObject.GetComponent<Smashyard.Engine.UI.Text>()!.text) == "1"), "B shows A's hit label");
        }
        finally { foreach (var g in games) g.Dispose(); }
    }
}
