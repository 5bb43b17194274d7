/*
 * Drives player trucks on a flat slab and checks how they handle: time to 90 percent of top speed,
 * staying upright while weaving, getting back on the wheels, and the handbrake turn. The theories
 * take one truck index per case and build their own TestGame. They press keys through injected
 * input, step the game by frames or seconds, and read the truck's state between steps. A key stays
 * down until it is set to false, so W holds full throttle through the steering phases.
 */
using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public sealed class ArenaTruckHandlingTests
{
    public static TheoryData<int> Trucks()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < TruckModels.Count; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Trucks))]
    public void KeyboardFullThrottleReaches90PercentOfTopSpeedInTimeAndWeavingStaysUpright(int truck)
    {
        using var t = new TestGame();
        var stats = TruckModels.Build(truck).Stats;
        TruckController car = null!;
        t.Do(() =>
        {
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            // The box is 1 high and centred at y = -0.5, so its top lies at y = 0 and a truck
            // spawned at 0.1 drops only a little.
            ground.AddComponent<BoxCollider>(b => b.size = new Vector3(5000, 1, 5000));
            car = EngineObject.Instantiate(t.Context.Templates.Find(ArenaScenes.PlayerTemplateName(truck))!, new Vector3(0, 0.1f, 0), Quaternion.Identity)
                .GetComponent<TruckController>()!;
        });
        t.RunSeconds(0.5f);
        t.Context.Input.SetInjectedKey(KeyCode.W, true);
        Assert.True(t.RunUntil(() => car.speed >= 0.9f * stats.TopSpeedKmh, stats.SecondsTo90Percent),
            $"{stats.Name}: {t.Do(() => car.speed):F1} of {stats.TopSpeedKmh} km/h after {stats.SecondsTo90Percent} s");

        float minUp = 1f;
        for (int i = 0; i < 30 * 60; i++)
        {
            // Integer division changes sides every 90 frames: 0 to 89 steer left, 90 to 179 right.
            // Both keys are written each frame, so the old one is released as the new one goes
            // down.
            bool left = (i / 90) % 2 == 0;
            t.Context.Input.SetInjectedKey(KeyCode.A, left);
            t.Context.Input.SetInjectedKey(KeyCode.D, !left);
            t.Frames(1);
            minUp = MathF.Min(minUp, t.Do(() => car.transform.up.Y));
        }
        Assert.True(minUp > 0.8f, $"{stats.Name} leaned to up.y {minUp:F2}");
        // A truck that stayed upright only because it lost its speed must not pass.
        Assert.True(t.Do(() => car.speed) > 0.5f * stats.TopSpeedKmh);
    }

    private static TruckController OnFlatGround(TestGame t, int truck, Vector3 pos, Quaternion rot)
    {
        TruckController car = null!;
        t.Do(() =>
        {
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>(b => b.size = new Vector3(5000, 1, 5000));
            car = EngineObject.Instantiate(t.Context.Templates.Find(ArenaScenes.PlayerTemplateName(truck))!, pos, rot).GetComponent<TruckController>()!;
        });
        return car;
    }

    /// <summary>
    /// An up.y above 0.9 allows a lean of about 26 degrees. The wheel count is needed too, since a
    /// truck still in the air can be level without having landed.
    /// </summary>
    private static bool OnAllWheels(TruckController car) => car.transform.up.Y > 0.9f && car.groundedWheels == car.Wheels.Count;

    [Theory]
    [MemberData(nameof(Trucks))]
    public void TruckOnItsSideOrFlatOnItsRoofRightsItself(int truck)
    {
        using var t = new TestGame();
        // Exactly upside down: nothing tips it over an edge by itself, the ground holds the roof flat.
        var car = OnFlatGround(t, truck, new Vector3(0, 3f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        Assert.True(t.RunUntil(() => OnAllWheels(car), 8f), $"from the roof: up.y = {t.Do(() => car.transform.up.Y):F2}");
        t.Do(() => car.ResetTo(car.transform.position + new Vector3(0, 1.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)));
        Assert.True(t.RunUntil(() => OnAllWheels(car), 6f), $"from its side: up.y = {t.Do(() => car.transform.up.Y):F2}");
    }

    [Theory]
    [MemberData(nameof(Trucks))]
    public void HandbrakeTurnSwingsTheTailRoundWithoutTipping(int truck)
    {
        float Turn(bool handbrake, out float minUp)
        {
            // A new game per call gives the plain and the handbrake run the same start, with no
            // key or speed left over.
            using var t = new TestGame();
            var car = OnFlatGround(t, truck, new Vector3(0, 0.1f, 0), Quaternion.Identity);
            t.RunSeconds(0.5f);
            t.Context.Input.SetInjectedKey(KeyCode.W, true);
            Assert.True(t.RunUntil(() => car.speed >= 60f, 20f));
            var heading = t.Do(() => car.transform.forward);
            t.Context.Input.SetInjectedKey(KeyCode.A, true);
            t.Context.Input.SetInjectedKey(KeyCode.Space, handbrake);
            minUp = 1f;
            for (int i = 0; i < 90; i++)
            {
                t.Frames(1);
                minUp = MathF.Min(minUp, t.Do(() => car.transform.up.Y));
            }
            var now = t.Do(() => car.transform.forward);
            // Rounding can take the dot product of two unit vectors just past 1, where Acos gives
            // NaN, hence the clamp. The result lies between 0 and 180 degrees, so a swing of 200
            // would read as 160.
            return MathF.Acos(Math.Clamp(Vector3.Dot(heading, now), -1f, 1f)) * MathUtil.Rad2Deg;
        }

        float plain = Turn(false, out _);
        float sliding = Turn(true, out float minUp);
        // Both bounds matter: after a plain turn of 40 degrees the ratio asks for 64, so 80
        // decides; after one of 60 the ratio asks for 96.
        Assert.True(sliding > plain * 1.6f && sliding > 80f, $"1.5 s at full lock from 60 km/h: {plain:F0} deg, with the handbrake {sliding:F0} deg");
        Assert.True(minUp > 0.8f, $"leaned to up.y {minUp:F2}");
    }
}
