/*
 * Checks what a truck spawned from its template carries and how it looks and sounds. The tests
 * compare a spawned truck with the model that TruckModels builds for the same index, switch the
 * wreck look on and off, and read engine and crash sound values after driving or colliding. Trucks
 * come from Spawn, and opponents that must not drive off have their AiDriver disabled before time
 * runs. Many checks set two trucks side by side, to show that a change to one does not reach the
 * other.
 */
using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Smashyard.Game.Content;
using Smashyard.Game.Content.Audio;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

using Physics = Smashyard.Engine.Physics.Physics;

public sealed class ArenaTruckTests
{
    public static TheoryData<int> Trucks() => ArenaTruckHandlingTests.Trucks();

    /// <summary>
    /// Without a rotation the truck gets the identity, which leaves its nose towards -Z. The
    /// template must exist, since the lookup result is used without a null check.
    /// </summary>
    private static GameObject Spawn(TestGame t, string template, Vector3 pos, Quaternion? rot = null) =>
        t.Do(() => EngineObject.Instantiate(t.Context.Templates.Find(template)!, pos, rot ?? Quaternion.Identity));

    private static void FlatGround(TestGame t) => t.Do(() =>
    {
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.size = new Vector3(2000, 1, 2000));
    });

    [Theory]
    [MemberData(nameof(Trucks))]
    public void TemplateCarriesTheModelWheelsBoxesAndCentreOfMassAndItsOwnBodyCopy(int truck)
    {
        using var t = new TestGame();
        var model = TruckModels.Build(truck);
        FlatGround(t);
        var a = Spawn(t, ArenaScenes.PlayerTemplateName(truck), new Vector3(-10, 0.3f, 0));
        var b = Spawn(t, ArenaScenes.EnemyTemplateName(truck), new Vector3(10, 0.3f, 0));
        // Switched off before any time is run, so the opponent only settles on its wheels and the
        // level and wheel checks see trucks at rest.
        t.Do(() => b.GetComponent<AiDriver>()!.enabled = false);
        t.RunSeconds(1.5f);
        t.Do(() =>
        {
            var car = a.GetComponent<TruckController>()!;
            Assert.Equal(model.WheelPositions.Length, car.Wheels.Count);
            Assert.Equal(model.WheelPositions.Length, car.groundedWheels);   // every axle, the hauler's third too
            foreach (var w in car.Wheels) Assert.NotNull(w.wheelModel!.GetComponent<MeshFilter>()!.mesh);
            Assert.Equal(model.ColliderBoxes.Length, a.GetComponentsInChildren<BoxCollider>().Count());
            Assert.Equal(model.CenterOfMass, a.GetComponent<Rigidbody>()!.centerOfMass);
            Assert.InRange(a.transform.up.Y, 0.99f, 1f);

            var meshA = a.transform.Find("Body")!.GetComponent<MeshFilter>()!.mesh!;
            var meshB = b.transform.Find("Body")!.GetComponent<MeshFilter>()!.mesh!;
            Assert.Equal(model.Body.vertexCount, meshA.vertexCount);
            // Both trucks are built from the same model, so they could easily share one mesh.
            // Dents and charring write to vertices and colours, and a shared mesh or array would
            // show one truck's damage on the other.
            Assert.NotSame(meshA, meshB);
            Assert.NotSame(meshA.vertices, meshB.vertices);
            Assert.NotSame(meshA.colors, meshB.colors);
        });
    }

    private static float MeanBrightness(Color[] colors)
    {
        // Averages the three channels over the array, so one white and one black vertex give 3 /
        // (3 * 2) = 0.5. An empty array gives NaN, and a comparison with it is false, so the
        // charring check would fail rather than pass.
        float sum = 0;
        foreach (var c in colors) sum += c.r + c.g + c.b;
        return sum / (3f * colors.Length);
    }

    [Fact]
    public void WreckLookCharsOnlyItsOwnTruckAndSwitchesBackExactly()
    {
        using var t = new TestGame();
        var model = TruckModels.Build(3);
        var a = Spawn(t, ArenaScenes.EnemyTemplateName(3), new Vector3(-10, 20, 0));
        var b = Spawn(t, ArenaScenes.EnemyTemplateName(3), new Vector3(10, 20, 0));
        t.Do(() =>
        {
            Color[] Colors(GameObject go) => go.transform.Find("Body")!.GetComponent<MeshFilter>()!.mesh!.colors;
            var renderer = a.transform.Find("Body")!.GetComponent<MeshRenderer>()!;
            // The clone keeps the first colours apart from the mesh's own array. Without it, a
            // change made in place would be compared with itself.
            var before = (Color[])Colors(a).Clone();
            var look = a.GetComponent<TruckWreckLook>()!;

            look.SetWrecked(true);
            Assert.True(look.isWrecked);
            Assert.Equal(model.WreckMaterial.name, renderer.material!.name);
            Assert.True(MeanBrightness(Colors(a)) < 0.6f * MeanBrightness(before), "charred");
            Assert.Equal(before, Colors(b));                      // the other truck of the same model is untouched

            look.SetWrecked(false);
            Assert.Equal(model.BodyMaterial.name, renderer.material!.name);
            // Exact equality, not closeness: switching back has to restore the stored colours, as
            // undoing the darkening by arithmetic could leave rounding errors.
            Assert.Equal(before, Colors(a));
        });
    }

    [Fact]
    public void EngineSoundLoopsAndRevsWithThrottleAndOpponentsAreQuieter()
    {
        using var t = new TestGame();
        FlatGround(t);
        var player = Spawn(t, ArenaScenes.PlayerTemplateName(0), new Vector3(0, 0.3f, 0));
        // Placed 30 to the side and 300 behind the player, who drives towards -Z, so the two never
        // meet and no crash disturbs the engine readings.
        var enemy = Spawn(t, ArenaScenes.EnemyTemplateName(0), new Vector3(30, 0.3f, 300));
        t.Do(() => enemy.GetComponent<AiDriver>()!.enabled = false);
        AudioSource Engine(GameObject go) => go.transform.Find("EngineSound")!.GetComponent<AudioSource>()!;
        t.RunSeconds(1f);
        // Taken after a second at rest, before any key is pressed, as the baseline for both the
        // opponent's volume and the player's later pitch and volume.
        var (idlePitch, idleVolume, enemyVolume) = t.Do(() => (Engine(player).pitch, Engine(player).volume, Engine(enemy).volume));
        t.Do(() =>
        {
            var src = Engine(player);
            Assert.True(src.isPlaying && src.loop);
            Assert.Same(ClipLibrary.Current.EngineClip, src.clip);
        });
        Assert.True(enemyVolume < 0.6f * idleVolume, $"opponent {enemyVolume:F2}, player {idleVolume:F2}");

        t.Hold(KeyCode.W, 4f);
        var (pitch, volume) = t.Do(() => (Engine(player).pitch, Engine(player).volume));
        Assert.True(pitch > idlePitch + 0.4f, $"pitch {idlePitch:F2} at rest, {pitch:F2} at speed");
        Assert.True(volume > idleVolume * 1.5f, $"volume {idleVolume:F2} at idle, {volume:F2} on the throttle");
    }

    [Fact]
    public void CrashSoundPlaysOncePerHitLouderForHarderHitsAndNotForTouches()
    {
        (int Crashes, float Volume, int OneShots) Hit(float closingSpeed)
        {
            // Each speed gets its own game, so the crash and one-shot counters cover a single run.
            using var t = new TestGame();
            GameObject a = null!;
            // Without gravity the trucks float at y = 10 and need no ground, so landing cannot
            // count as a crash.
            t.Do(() => Physics.gravity = Vector3.Zero);
            a = Spawn(t, ArenaScenes.PlayerTemplateName(1), new Vector3(0, 10, 0));
            var b = Spawn(t, ArenaScenes.EnemyTemplateName(1), new Vector3(8, 10, 0));
            t.Do(() => b.GetComponent<AiDriver>()!.enabled = false);
            t.Frames(1);
            // The trucks start 8 apart between centres. In the 1.5 s that follow, a closing speed
            // of 8 would cover 12 and one of 20 would cover 30, so both runs reach the other
            // truck.
            t.Do(() => b.GetComponent<Rigidbody>()!.velocity = new Vector3(-closingSpeed, 0, 0));
            t.RunSeconds(1.5f);
            return t.Do(() =>
            {
                var audio = a.GetComponent<TruckAudio>()!;
                return (audio.crashesPlayed, audio.lastCrashVolumeScale, t.Context.Audio.OneShotsPlayed);
            });
        }

        var touch = Hit(3f);
        var soft = Hit(8f);
        var hard = Hit(20f);
        Assert.Equal(0, touch.Crashes);
        Assert.Equal(1, soft.Crashes);
        Assert.Equal(1, hard.Crashes);
        Assert.True(hard.Volume > soft.Volume * 1.5f, $"soft {soft.Volume:F2}, hard {hard.Volume:F2}");
        // Crashes is read from the first truck alone, while OneShotsPlayed belongs to the whole
        // game's audio. One crash on each truck therefore makes at least 2.
        Assert.True(soft.OneShots >= 2, "both trucks play their crash through the sound system");
    }
}
