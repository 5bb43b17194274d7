/*
 * Drives trucks, an AI driver and the chase camera through a headless game and checks motion,
 * collisions, damage and camera placement. Each test makes its own HeadlessGame, builds its scene
 * inside t.Do, advances time with Frames, RunSeconds or RunUntil, and asserts on the result. Truck
 * uses the current GameContext, so it is called inside t.Do like the other builders. Trucks face
 * negative z, so walls and cameras behind them lie at positive z. The speed, collision and damage
 * tests turn gravity off, which leaves the bodies floating free.
 */
using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Smashyard.Engine.Testing;

namespace Smashyard.Engine.Tests;

using Physics = Smashyard.Engine.Physics.Physics;

public sealed class VehicleTests
{
    /// <summary>
    /// The wheels' lowest point is y 0, centre 0.5 minus radius 0.5. The one collider box spans x
    /// -1.1 to 1.1, y 0.5 to 1.7 and z -2.3 to 2.3; changing it shifts the gaps and camera limits
    /// that the tests rely on.
    /// </summary>
    private static TruckBlueprint Blueprint(float topSpeed = 120, float seconds = 8, float mass = 1500) => new()
    {
        name = "Truck",
        wheelRadius = 0.5f,
        wheelWidth = 0.4f,
        wheelPositions = new[] { new Vector3(-1, 0.5f, -1.5f), new Vector3(1, 0.5f, -1.5f), new Vector3(-1, 0.5f, 1.5f), new Vector3(1, 0.5f, 1.5f) },
        colliderBoxes = new[] { (new Vector3(0, 1.1f, 0), new Vector3(2.2f, 1.2f, 4.6f)) },
        massKg = mass,
        topSpeedKmh = topSpeed,
        secondsTo90Percent = seconds,
    };

    private static void Ground(float size = 4000f)
    {
        var g = new GameObject("Ground");
        g.transform.position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>(b => b.size = new Vector3(size, 1, size));
    }

    private static void Wall(Vector3 position, Vector3 size)
    {
        var wall = new GameObject("Wall");
        wall.transform.position = position;
        wall.AddComponent<BoxCollider>(b => b.size = size);
    }

    private static ChaseCamera ChaseCam()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        return camGo.AddComponent<ChaseCamera>();
    }

    /// <summary>
    /// Builds the truck and sets its pose within one BeginBuild and EndBuild pair; the finally
    /// block ends the build even when the factory throws. The setup callback goes to the factory,
    /// so switches such as useDamage and deformBody are passed in with the blueprint and not set
    /// afterwards.
    /// </summary>
    private static TruckController Truck(TruckBlueprint bp, Vector3 pos, Quaternion rot, Action<TruckController>? setup = null)
    {
        var ctx = GameContext.Current;
        ctx.Objects.BeginBuild();
        GameObject go;
        try
        {
            go = TruckFactory.Build(bp, setup);
            go.transform.SetPositionAndRotation(pos, rot);
        }
        finally { ctx.Objects.EndBuild(); }
        return go.GetComponent<TruckController>()!;
    }

    [Theory]
    [InlineData(120f, 8f, 1500f)]
    [InlineData(90f, 9f, 3000f)]
    [InlineData(150f, 6f, 1800f)]
    public void FullThrottleReaches90PercentOfTopSpeedInTimeAndWeavingStaysUpright(float topSpeed, float seconds, float mass)
    {
        using var t = new HeadlessGame();
        TruckController truck = null!;
        t.Do(() =>
        {
            Ground();
            truck = Truck(Blueprint(topSpeed, seconds, mass), new Vector3(0, 0.1f, 0), Quaternion.Identity, c => c.throttleInput = 1f);
        });
        t.RunSeconds(0.5f); // settle on the springs
        float start = t.Do(() => Time.time);
        // The extra half second lets a slightly slow truck still arrive, so the failure then names
        // the time it took.
        bool reached = t.RunUntil(() => truck.speed >= 0.9f * topSpeed, seconds + 0.5f);
        float took = t.Do(() => Time.time) - start;
        Assert.True(reached, $"top speed {topSpeed}: reached {t.Do(() => truck.speed):F1} km/h");
        Assert.True(took <= seconds, $"took {took:F2} s for {seconds} s");
        t.RunSeconds(3);
        Assert.InRange(t.Do(() => truck.speed), 0.93f * topSpeed, 1.03f * topSpeed); // governed, not runaway

        float minUp = 1f;
        for (int i = 0; i < 30 * 60; i++)
        {
            // Thirty seconds at 60 frames per second, steering 1.5 s each way: frame 100 gives
            // phase 1.67 and so steers with -1.
            float phase = (i / 60f) % 3f;
            t.Do(() => truck.steerInput = phase < 1.5f ? 1f : -1f);
            t.Frames(1);
            minUp = MathF.Min(minUp, t.Do(() => truck.transform.up.Y));
        }
        // The y part of the up vector is the cosine of the lean, so 0.8 is about 37 degrees.
        Assert.True(minUp > 0.8f, $"leaned to up.y = {minUp:F2}");
        Assert.Equal(4, t.Do(() => truck.groundedWheels));
    }

    [Fact]
    public void SpeedReadingIsBodySpeedInKmPerHour()
    {
        using var t = new HeadlessGame();
        TruckController truck = null!;
        t.Do(() =>
        {
            Physics.gravity = Vector3.Zero;
            truck = Truck(Blueprint(), new Vector3(0, 20, 0), Quaternion.Identity);
        });
        t.Frames(1);
        t.Do(() => truck.body!.velocity = new Vector3(3, 4, 0));
        // The velocity (3, 4, 0) has length 5 m/s, and 5 times 3.6 is 18 km/h.
        Assert.Equal(18f, t.Do(() => truck.speed), 3);
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(6f, true)]
    public void OnlyContactsAtTheMinimumCollisionForceReachTheHitEvent(float closingSpeed, bool expected)
    {
        using var t = new HeadlessGame();
        int hits = 0, crashes = 0;
        float strength = 0;
        t.Do(() =>
        {
            Physics.gravity = Vector3.Zero;
            var player = Truck(Blueprint(), new Vector3(0, 10, 0), Quaternion.Identity);
            player.Collided += (_, c) => { hits++; strength = c.relativeVelocity.Length(); };
            player.Crashed += (_, _) => crashes++;
            // The boxes are 2.2 m wide with centres 6 m apart, which leaves 3.8 m to close: 0.95 s
            // at 4 m/s and 0.63 s at 6 m/s, so both cases touch within the two seconds.
            var other = Truck(Blueprint(), new Vector3(6, 10, 0), Quaternion.Identity);
            other.body!.velocity = new Vector3(-closingSpeed, 0, 0);
        });
        t.RunSeconds(2);
        Assert.Equal(expected ? 1 : 0, hits);
        // A contact below the threshold raises neither event.
        Assert.Equal(hits, crashes);
        if (expected) Assert.InRange(strength, closingSpeed - 0.3f, closingSpeed + 0.3f);
    }

    [Fact]
    public void DamageSwitchOffKeepsTheCrashButSkipsTheHit()
    {
        using var t = new HeadlessGame();
        int hits = 0, crashes = 0;
        t.Do(() =>
        {
            Physics.gravity = Vector3.Zero;
            var player = Truck(Blueprint(), new Vector3(0, 10, 0), Quaternion.Identity, c => c.useDamage = false);
            player.Collided += (_, _) => hits++;
            player.Crashed += (_, _) => crashes++;
            Truck(Blueprint(), new Vector3(6, 10, 0), Quaternion.Identity).body!.velocity = new Vector3(-10, 0, 0);
        });
        t.RunSeconds(2);
        Assert.Equal((0, 1), (hits, crashes));
    }

    [Fact]
    public void HardHitDentsTheBodyWithinTheCapAndRepairRestoresIt()
    {
        using var t = new HeadlessGame();
        TruckController player = null!;
        Vector3[] original = null!;
        t.Do(() =>
        {
            Physics.gravity = Vector3.Zero;
            player = Truck(Blueprint(), new Vector3(0, 10, 0), Quaternion.Identity, c => c.deformBody = true);
            // A copy, so that dents made in the live vertex array cannot change the reference.
            original = (Vector3[])player.bodyMeshFilter!.mesh!.vertices.Clone();
            var ram = new GameObject("Ram");
            // The ram spans y 10.5 to 11.5, within the truck's side of 10.5 to 11.7, and crosses
            // the gap of 6.4 m in about 0.32 s.
            ram.transform.position = new Vector3(8, 11, 0);
            ram.AddComponent<BoxCollider>(b => b.size = new Vector3(1, 1, 1));
            ram.AddComponent<Rigidbody>(r => r.mass = 3000);
            ram.GetComponent<Rigidbody>()!.velocity = new Vector3(-20, 0, 0);
        });
        t.RunSeconds(1);
        // Largest distance of a vertex from its undented place. It reads the live mesh at each
        // call, so the same measure serves before and after the repair.
        float MaxOffset() => t.Do(() =>
        {
            var v = player.bodyMeshFilter!.mesh!.vertices;
            float m = 0;
            for (int i = 0; i < v.Length; i++) m = MathF.Max(m, Vector3.Distance(v[i], original[i]));
            return m;
        });
        float dent = MaxOffset();
        Assert.InRange(dent, 0.1f, 0.5f + 1e-4f);
        Assert.True(t.Do(() => player.isDented));

        // The flag is both request and progress: the truck clears it when the repair is done.
        t.Do(() => player.repairNow = true);
        Assert.True(t.RunUntil(() => !player.repairNow, 3f), "repair finished");
        Assert.True(MaxOffset() < 0.002f);
    }

    [Fact]
    public void TruckOnItsRoofRightsItself()
    {
        using var t = new HeadlessGame();
        TruckController truck = null!;
        t.Do(() =>
        {
            Ground(200);
            // Half a turn about z puts the roof down. The box top, 1.7 m from the origin, then
            // hangs 0.5 m over the ground and the truck drops onto it.
            truck = Truck(Blueprint(), new Vector3(0, 2.2f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        });
        Assert.True(t.RunUntil(() => truck.transform.up.Y > 0.9f && truck.groundedWheels == 4, 10f), $"up.y = {t.Do(() => truck.transform.up.Y):F2}");
    }

    [Fact]
    public void AiPushingIntoAWallBacksOut()
    {
        using var t = new HeadlessGame();
        AiDriver ai = null!;
        bool reversed = false;
        t.Do(() =>
        {
            Ground(400);
            // The prey stands straight behind this wall, which is 40 m wide, so driving at it ends
            // at the face at z -11.
            Wall(new Vector3(0, 2, -12), new Vector3(40, 4, 2));
            var prey = new GameObject("Prey") { tag = "Player" };
            prey.transform.position = new Vector3(0, 0.5f, -30);
            var truck = Truck(Blueprint(), new Vector3(0, 0.1f, 0), Quaternion.Identity);
            ai = truck.gameObject.AddComponent<AiDriver>();
        });
        for (int i = 0; i < 8 * 60 && !reversed; i++)
        {
            t.Frames(1);
            // Read after each frame, because reversing may be over again by the end of the eight
            // seconds.
            reversed = t.Do(() => ai.isReversing);
        }
        Assert.True(reversed);
    }

    [Fact]
    public void ChaseCameraTakesThePlayerAndStaysInsideTheWalls()
    {
        using var t = new HeadlessGame();
        ChaseCamera cam = null!;
        TruckController truck = null!;
        t.Do(() =>
        {
            Ground(400);
            Wall(new Vector3(0, 3, 4), new Vector3(40, 6, 1));
            truck = Truck(Blueprint(), new Vector3(0, 0.1f, 0), Quaternion.Identity);
            truck.gameObject.tag = "Player";
            cam = ChaseCam();
        });
        t.RunSeconds(1);
        Assert.Same(truck.transform, t.Do(() => cam.playerCar));
        var p = t.Do(() => cam.transform.position);
        Assert.InRange(p.Z, 0.5f, 3.5f);                          // behind the truck, short of the wall at z 3.5
        // The target is a point 1.3 m above the truck's origin; a dot product above 0.95 means the
        // view is within about 18 degrees of it.
        var toTruck = Vector3.Normalize(t.Do(() => truck.transform.position + Vector3.UnitY * 1.3f) - p);
        Assert.True(Vector3.Dot(toTruck, t.Do(() => cam.transform.forward)) > 0.95f, "looks at the truck");
    }

    [Fact]
    public void ChaseCameraRisesOverATruckThatComesBetweenAndDropsBackWhenItLeaves()
    {
        using var t = new HeadlessGame();
        ChaseCamera cam = null!;
        TruckController other = null!;
        t.Do(() =>
        {
            Ground(400);
            var truck = Truck(Blueprint(), new Vector3(0, 0.1f, 0), Quaternion.Identity);
            truck.gameObject.tag = "Player";
            var bus = Blueprint();
            // The box reaches from y 0.4 to 3 and, with the truck at z 6, from z 3 to 9, so it
            // begins 0.7 m behind the player's tail.
            bus.colliderBoxes = new[] { (new Vector3(0, 1.7f, 0), new Vector3(2.4f, 2.6f, 6f)) };
            other = Truck(bus, new Vector3(0, 0.1f, 6f), Quaternion.Identity);   // a tall one right behind it
            cam = ChaseCam();
        });
        t.RunSeconds(2);
        float high = t.Do(() => cam.transform.position.Y);
        Assert.True(high > cam.height + 2.5f, $"camera at y {high:F2} behind a truck");
        t.Do(() => other.transform.position = new Vector3(30, 0.1f, 6f));
        t.RunSeconds(4);
        float low = t.Do(() => cam.transform.position.Y);
        Assert.InRange(low, cam.height - 0.5f, cam.height + 0.5f);
    }

    [Fact]
    public void ChaseCameraBackedAgainstALowWallLooksDownFromAboveInsteadOfSittingOnTheTruck()
    {
        using var t = new HeadlessGame();
        ChaseCamera cam = null!;
        TruckController truck = null!;
        t.Do(() =>
        {
            Ground(400);
            Wall(new Vector3(0, 1.3f, 4.5f), new Vector3(40, 2.6f, 1));    // an arena wall, 2.6 m high, just behind the tailgate
            truck = Truck(Blueprint(), new Vector3(0, 0.1f, 0), Quaternion.Identity);
            truck.gameObject.tag = "Player";
            cam = ChaseCam();
        });
        t.RunSeconds(1);
        var p = t.Do(() => cam.transform.position);
        var pivot = t.Do(() => truck.transform.position) + Vector3.UnitY * 1.3f;
        // Only 1.7 m lie between the tail at z 2.3 and the wall's face at z 4, so the distance has
        // to come from height.
        Assert.True(Vector3.Distance(p, pivot) > 4f, $"camera at {p}, {Vector3.Distance(p, pivot):F2} m from the truck");
        Assert.True(p.Y > cam.height + 1f, $"camera at {p}");
        var toTruck = Vector3.Normalize(pivot - p);
        Assert.True(Vector3.Dot(toTruck, t.Do(() => cam.transform.forward)) > 0.95f, "looks at the truck");
    }

    /// <summary>Backed hard into a tall wall, the camera pulled in over the truck stays above its roof, never inside it.</summary>
    [Fact]
    public void ChaseCameraBackedIntoATallWallNeverEntersItsOwnTruck()
    {
        using var t = new HeadlessGame();
        ChaseCamera cam = null!;
        TruckController truck = null!;
        t.Do(() =>
        {
            Ground(400);
            Wall(new Vector3(0, 5f, 2.9f), new Vector3(40, 10f, 1));    // its face touches the tailgate
            truck = Truck(Blueprint(), new Vector3(0, 0.1f, 0), Quaternion.Identity);
            truck.gameObject.tag = "Player";
            cam = ChaseCam();
        });
        for (int i = 0; i < 90; i++)
        {
            t.Frames(1);
            // Turned into the truck's own axes, so the limits below hold however the truck is
            // tilted or has rolled.
            var local = t.Do(() => Vector3.Transform(cam.transform.position - truck.transform.position, Quaternion.Inverse(truck.transform.rotation)));
            // The collider box grown by half a metre: 1.1 to 1.6, 2.3 to 2.8 and 1.7 to 2.2. With
            // no lower limit, a camera under the truck counts as inside too.
            bool inBody = MathF.Abs(local.X) < 1.6f && MathF.Abs(local.Z) < 2.8f && local.Y < 2.2f;
            Assert.False(inBody, $"camera at {local} in the truck's frame, frame {i}");
        }
        var p = t.Do(() => cam.transform.position);
        // The near face of the wall is at z 2.4, its centre at 2.9 minus half its thickness of 1.
        Assert.True(p.Z < 2.4f, $"camera at {p}, in front of the wall");
    }
}
