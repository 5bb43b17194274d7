using System.Numerics;
using Smashyard.Engine;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public sealed class ArenaTests
{
    private sealed class EnemyContact : Behaviour
    {
        public int hits;
        protected override void OnCollisionEnter(Collision c)
        {
            if (c.gameObject?.transform.root.gameObject.CompareTag("Enemy") == true) hits++;
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(42, 0)]   // a truck this scene does not have falls back to truck 0
    public void Test_arena_spawns_the_selected_truck_five_opponents_and_a_following_camera(int selected, int expectedTruck)
    {
        using var t = new TestGame();
        t.SetInt("SelectedCarNo", selected);
        t.LoadScene(ArenaScenes.TestArena);

        var players = t.Do(() => GameObject.FindGameObjectsWithTag("Player"));
        Assert.Single(players);
        Assert.Equal("PlayerTruck" + expectedTruck, players[0].name);
        Assert.True(t.Do(() => players[0].GetComponent<TruckController>()!.canControl));
        Assert.Equal(ArenaScenes.OpponentCount, t.Do(() => GameObject.FindGameObjectsWithTag("Enemy")).Length);
        Assert.True(t.LogContains("i am car creator"));
        Assert.Equal(selected != expectedTruck, t.LogContains("spawning truck 0 instead"));
        var cam = t.Do(() => Camera.main!.GetComponent<ChaseCamera>()!);
        Assert.Same(players[0].transform, t.Do(() => cam.playerCar));

        t.RunSeconds(6);
        Assert.Empty(t.LogErrors);
        t.Do(() =>
        {
            var arena = ArenaScenes.Arena;
            var playerPos = players[0].transform.position;
            foreach (var enemy in GameObject.FindGameObjectsWithTag("Enemy"))
            {
                var p = enemy.transform.position;
                Assert.InRange(p.Y, -0.5f, 8f);              // on the floor, not through it
                Assert.True(arena.IsInsideWalls(p), $"{enemy.name} left the arena at {p}");
                // Still driving, or already at the player's truck.
                Assert.True(enemy.GetComponent<TruckController>()!.speed > 1f || Vector3.Distance(p, playerPos) < 12f, $"{enemy.name} stalled at {p}");
            }
        });
    }

    [Fact]
    public void Every_gameplay_scene_is_a_derby_for_now()
    {
        using var t = new TestGame();
        foreach (var scene in SceneCatalog.GameplayScenes)
        {
            t.LoadScene(scene);
            Assert.Single(t.Do(() => GameObject.FindGameObjectsWithTag("Player")));
            Assert.Equal(ArenaScenes.OpponentCount, t.Do(() => GameObject.FindGameObjectsWithTag("Enemy")).Length);
        }
        Assert.Empty(t.LogErrors);
    }

    [Fact]
    public void Opponent_placed_60_units_away_reaches_the_player_within_15_seconds()
    {
        using var t = new TestGame();
        EnemyContact contact = null!;
        t.Do(() =>
        {
            ArenaScenes.BuildArena();
            // Along a clear line of the arena floor, north of the centre table.
            var player = EngineObject.Instantiate(t.Context.Templates.Find("PlayerTruck0")!, new Vector3(-30, 0.3f, 30), Quaternion.Identity);
            contact = player.AddComponent<EnemyContact>();
            // Facing sideways: it has to turn to find the player first.
            EngineObject.Instantiate(t.Context.Templates.Find("EnemyTruck2")!, new Vector3(30, 0.3f, 30), Quaternion.Identity);
        });
        Assert.True(t.RunUntil(() => contact.hits > 0, 15f));
    }
}
