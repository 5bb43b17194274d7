/*
 * Runs the arena inside a test game with physics, trucks and AI drivers. Some tests load the whole
 * test arena scene and compare it with the arena model and the selected truck; others build the
 * bare arena and place trucks by hand to check ramming, jumping and backing out of a wall. Scene
 * objects are made and read inside t.Do, and the simulation advances through RunSeconds, RunUntil
 * or Frames. One test checks that an arena layout joins boxes of the same look into shared meshes.
 */
using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public sealed class ArenaTests
{
    /// <summary>
    /// Counts collisions with opponents from the side of the object it is added to. The tag is read
    /// from the root because a truck's colliders may sit on child objects, and a collision without
    /// a game object is not counted.
    /// </summary>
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
    public void TestArenaSpawnsTheSelectedTruckFiveOpponentsAndAFollowingCamera(int selected, int expectedTruck)
    {
        using var t = new TestGame();
        // The selection must be stored before the scene loads, because the scene picks the truck
        // while it is being built.
        t.SetInt("SelectedCarNo", selected);
        t.LoadScene(ArenaScenes.TestArena);

        var players = t.Do(() => GameObject.FindGameObjectsWithTag("Player"));
        Assert.Single(players);
        Assert.Equal("PlayerTruck" + expectedTruck, players[0].name);
        Assert.True(t.Do(() => players[0].GetComponent<TruckController>()!.canControl));
        Assert.Equal(ArenaScenes.OpponentCount, t.Do(() => GameObject.FindGameObjectsWithTag("Enemy")).Length);
        Assert.True(t.LogContains("i am car creator"));
        // The fallback line is expected just for 42; a valid selection must not log it.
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

    /// <summary>
    /// Covering 60 units in 15 s asks for an average of 4 units per second, turning included.
    /// Contact is counted on the player's truck.
    /// </summary>
    [Fact]
    public void OpponentPlaced60UnitsAwayReachesThePlayerWithin15Seconds()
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

    /// <summary>
    /// Joining saves draw work but must not change what is seen or hit, so the test compares boxes
    /// and joined meshes by triangle count, look and position.
    /// </summary>
    [Fact]
    public void ALayoutsLookAlikeBoxesAreDrawnAsOneMeshAndEachKeepsItsCollider()
    {
        using var t = new TestGame();
        t.Do(() =>
        {
            var root = ArenaVariants.Build(new GameObject("Level"), ArenaLayout.Stadium, 1);
            // Sorts the objects by their parts: a box with a collider and a disabled renderer is
            // drawn through a joined mesh, and an enabled renderer without a box collider is such
            // a mesh.
            var boxes = root.GetComponentsInChildren<BoxCollider>().Select(b => b.gameObject).Where(g => g.GetComponent<MeshRenderer>() is not null).ToList();
            var hidden = boxes.Where(g => !g.GetComponent<MeshRenderer>()!.enabled).ToList();
            var joined = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled && r.GetComponent<BoxCollider>() is null).ToList();
            Assert.NotEmpty(joined);
            Assert.True(hidden.Count > joined.Count, $"{hidden.Count} boxes in {joined.Count} meshes");
            // Equal index totals show that no box was left out of the joined meshes or added
            // twice.
            Assert.Equal(hidden.Sum(g => g.GetComponent<MeshFilter>()!.mesh!.triangles.Length), joined.Sum(r => r.GetComponent<MeshFilter>()!.mesh!.triangles.Length));
            // every hidden box is in a joined mesh of its own look, where it stands
            foreach (var g in hidden)
            {
                var look = g.GetComponent<MeshRenderer>()!.material!;
                // Single fails on no match and on two, so each look must have exactly one joined
                // mesh.
                var mesh = joined.Single(r => r.material!.color == look.color && r.material.glossiness == look.glossiness && r.material.textureName == look.textureName).GetComponent<MeshFilter>()!.mesh!;
                var corner = g.transform.localToWorldMatrix;
                // The box's corner is moved into world space and compared with the joined vertices
                // as they are, so those must be stored in world positions.
                var first = Vector3.Transform(g.GetComponent<MeshFilter>()!.mesh!.vertices[0], corner);
                Assert.Contains(mesh.vertices, v => Vector3.Distance(v, first) < 1e-3f);
            }
        });
    }

    [Fact]
    public void TestArenaIsBuiltFromTheArenaModelWithItsSunStartsAndCrowd()
    {
        using var t = new TestGame();
        t.LoadScene(ArenaScenes.TestArena);
        t.Do(() =>
        {
            var arena = ArenaScenes.Arena;
            var root = GameObject.Find("Arena")!.transform;
            var drawn = root.Find("Visuals")!.GetComponentsInChildren<MeshRenderer>().ToList();
            // Compares counts, so parts added to or dropped from the model must show up in the
            // scene as well.
            Assert.Equal(arena.VisualParts.Count, drawn.Count);
            Assert.All(drawn, r => Assert.NotNull(r.material));
            var solids = root.Find("Colliders")!;
            Assert.Equal(arena.CollisionBoxes.Count, solids.GetComponentsInChildren<BoxCollider>().Count());
            // Checks for the same instance: the collider uses the model's floor mesh itself, not
            // an equal copy.
            Assert.Same(arena.FloorCollisionMesh, solids.GetComponentInChildren<MeshCollider>()!.sharedMesh);

            var sun = GameObject.Find("Directional Light")!;
            Assert.Equal(arena.Day.SunColor, sun.GetComponent<Light>()!.color);
            Assert.True(Vector3.Dot(sun.transform.forward, arena.Day.SunDirection) > 0.999f);

            var player = GameObject.FindWithTag("Player")!.transform.position;
            // The trucks are physics bodies, so the starts are compared within 1 m and not
            // exactly.
            Assert.True(Vector3.Distance(player, arena.PlayerSpawn.Position) < 1f);
            for (int i = 0; i < ArenaScenes.OpponentCount; i++)
                Assert.True(Vector3.Distance(GameObject.Find("Enemy" + i)!.transform.position, arena.OpponentSpawns[i].Position) < 1f);

            Assert.Equal(1 + ArenaScenes.OpponentCount, RenderWorld.current.blobShadows.Count);   // one under every truck
            Assert.Equal(arena.Day.SkyHorizon, RenderSettings.current.skyHorizonColor);

            var crowd = GameObject.Find("CrowdSound")!.GetComponent<AudioSource>()!;
            Assert.True(crowd.isPlaying && crowd.loop);
            Assert.Equal(Smashyard.Game.Content.Audio.ClipLibrary.CrowdMurmur, crowd.clip!.name);
        });
    }

    /// <summary>
    /// The truck has to climb the kicker, leave it and still end inside the outline with the
    /// throttle held all the way.
    /// </summary>
    [Fact]
    public void KickerRampLaunchesATruckAndTheWallStopsItInsideTheArena()
    {
        using var t = new TestGame();
        TruckController car = null!;
        t.Do(() =>
        {
            ArenaScenes.BuildArena();
            // West of the west kicker, lined up with it and heading east (+X) up its slope.
            car = EngineObject.Instantiate(t.Context.Templates.Find("PlayerTruck0")!, new Vector3(-50, 0.3f, 18),
                MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY)).GetComponent<TruckController>()!;
        });
        // Lets the truck settle on its wheels before the throttle key goes down.
        t.RunSeconds(0.5f);
        t.Context.Input.SetInjectedKey(KeyCode.W, true);
        float top = 0;
        for (int i = 0; i < 12 * 60; i++)
        {
            t.Frames(1);
            // The peak is collected frame by frame, because the truck is back on the ground by the
            // time the loop ends.
            top = MathF.Max(top, t.Do(() => car.transform.position.Y));
        }
        Assert.True(top > 1.5f, $"highest point {top:F2} m");
        var end = t.Do(() => car.transform.position);
        Assert.True(t.Do(() => ArenaScenes.Arena.IsInsideWalls(end)), $"ended at {end}");
    }

    /// <summary>
    /// Full throttle ahead would keep this truck against the wall for good, so reaching the player
    /// proves that the driver noticed it was stuck and reversed.
    /// </summary>
    [Fact]
    public void OpponentNosedIntoTheArenaWallBacksOutAndRamsThePlayer()
    {
        using var t = new TestGame();
        EnemyContact contact = null!;
        AiDriver ai = null!;
        t.Do(() =>
        {
            ArenaScenes.BuildArena();
            var player = EngineObject.Instantiate(t.Context.Templates.Find("PlayerTruck0")!, new Vector3(-40, 0.3f, 30), Quaternion.Identity);
            contact = player.AddComponent<EnemyContact>();
            // Its bumper against the north wall's tyres, the player behind it.
            ai = EngineObject.Instantiate(t.Context.Templates.Find("EnemyTruck4")!, new Vector3(0, 0.3f, 44.5f),
                MathUtil.LookRotation(Vector3.UnitZ, Vector3.UnitY)).GetComponent<AiDriver>()!;
        });
        bool reversed = false;
        // Stops at the first contact and gives up after 20 * 60 = 1200 frames.
        for (int i = 0; i < 20 * 60 && contact.hits == 0; i++)
        {
            t.Frames(1);
            // Reversing is a passing state, so it is latched here; a single look after the loop
            // could miss it.
            reversed |= t.Do(() => ai.isReversing);
        }
        Assert.True(reversed, "backed out of the wall");
        Assert.True(contact.hits > 0, "rammed the player");
    }
}
