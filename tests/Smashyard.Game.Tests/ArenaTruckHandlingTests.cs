using System.Numerics;
using Smashyard.Engine;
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
    public void Keyboard_full_throttle_reaches_90_percent_of_top_speed_in_time_and_weaving_stays_upright(int truck)
    {
        using var t = new TestGame();
        var stats = TruckModels.Build(truck).Stats;
        TruckController car = null!;
        t.Do(() =>
        {
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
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
            bool left = (i / 90) % 2 == 0;
            t.Context.Input.SetInjectedKey(KeyCode.A, left);
            t.Context.Input.SetInjectedKey(KeyCode.D, !left);
            t.Frames(1);
            minUp = MathF.Min(minUp, t.Do(() => car.transform.up.Y));
        }
        Assert.True(minUp > 0.8f, $"{stats.Name} leaned to up.y {minUp:F2}");
        Assert.True(t.Do(() => car.speed) > 0.5f * stats.TopSpeedKmh);
    }
}
