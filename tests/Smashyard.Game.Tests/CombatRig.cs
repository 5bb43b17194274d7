using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

using Physics = Smashyard.Engine.Physics.Physics;

/// <summary>
/// Real truck templates in a world without gravity, so a contact happens exactly when and as fast as a test sets
/// it up: trucks float where they are put and keep the velocity they are given.
/// </summary>
internal sealed class CombatRig : IDisposable
{
    public const int Truck = 0;
    public readonly TestGame Game = new();
    public readonly float HalfWidth;

    public CombatRig()
    {
        Game.Do(() => Physics.gravity = Vector3.Zero);
        float half = 0f;
        foreach (var (c, s) in TruckModels.Build(Truck).ColliderBoxes) half = MathF.Max(half, MathF.Abs(c.X) + s.X * 0.5f);
        HalfWidth = half;
    }

    public GameObject Player(Vector3 at, float startingHealth = 100f) => Spawn(ArenaScenes.PlayerTemplateName(Truck), at, startingHealth);

    public GameObject Enemy(Vector3 at, float startingHealth = 100f)
    {
        var e = Spawn(ArenaScenes.EnemyTemplateName(Truck), at, startingHealth);
        Game.Do(() => e.GetComponent<AiDriver>()!.enabled = false);
        return e;
    }

    private GameObject Spawn(string template, Vector3 at, float startingHealth) => Game.Do(() =>
    {
        var go = EngineObject.Instantiate(Game.Context.Templates.Find(template)!, at, Quaternion.Identity);
        go.GetComponent<HealthScript>()!.startingHealth = startingHealth;
        return go;
    });

    /// <summary>Puts a truck at a pose with a velocity, for the next physics step.</summary>
    public void Launch(GameObject truck, Vector3 at, Vector3 velocity) => Game.Do(() =>
    {
        var rb = truck.GetComponent<Rigidbody>()!;
        rb.position = at;
        rb.rotation = Quaternion.Identity;
        rb.angularVelocity = Vector3.Zero;
        rb.velocity = velocity;
    });

    public void Place(GameObject truck, Vector3 at) => Launch(truck, at, Vector3.Zero);

    public HealthScript Health(GameObject truck) => truck.GetComponent<HealthScript>()!;
    public float HealthOf(GameObject truck) => Game.Do(() => Health(truck).currentHealth);

    /// <summary>Two trucks side by side along x, <paramref name="gap"/> apart, so a few centimetres of travel closes it.</summary>
    public float SideBySide(float gap = 0.04f) => 2f * HalfWidth + gap;

    public int Vibrations => Game.Host.Vibrations;

    public void Dispose() => Game.Dispose();
}
