/*
 * Runs ParticleSystem components in a HeadlessGame and checks counts, ageing, the budget they
 * share through RenderWorld, and their independence from the game's random numbers. Simulate steps
 * one system by a chosen time where exact ages matter; RunSeconds lets the whole game run where
 * systems compete or a preset has to settle.
 */
using System.Numerics;
using Smashyard.Engine.Testing;

namespace Smashyard.Engine.Tests;

public class RenderingParticleTests
{
    [Fact]
    public void AllSystemsShareTheQualityBudget()
    {
        using var g = new HeadlessGame();
        g.Do(() => QualitySettings.SetQualityLevel(0)); // budget 64
        int budget = g.Do(() => QualitySettings.current.ParticleBudget);
        var systems = g.Do(() => Enumerable.Range(0, 3).Select(i => new GameObject("fx" + i).AddComponent<ParticleSystem>(p =>
        {
            // Each system would emit 250 particles in half a second and stop at its own limit of
            // 100, so together they want 300, well over the budget. The lifetime of 10 s keeps
            // deaths out of the count.
            p.emissionRate = 500; p.minLifetime = p.maxLifetime = 10; p.maxParticles = 100;
        })).ToArray());
        g.RunSeconds(0.5f);
        var world = g.Context.Slot<RenderWorld>();
        Assert.Equal(budget, systems.Sum(s => s.particleCount));
        Assert.Equal(budget, world.liveParticles);
        Assert.All(systems, s => Assert.True(s.particleCount > 0)); // nobody starves completely in the first frames

        // switching one off hands its share back
        g.Do(() => systems[0].gameObject.SetActive(false));
        // No frame runs in between: the world's count must drop as soon as the object is switched
        // off.
        Assert.Equal(systems[1].particleCount + systems[2].particleCount, world.liveParticles);
        g.Do(() => { foreach (var s in systems) EngineObject.Destroy(s.gameObject); });
        g.Frames(1);
        Assert.Equal(0, world.liveParticles);
    }

    [Fact]
    public void BurstsLifetimeGravityAndColourOverLife()
    {
        using var g = new HeadlessGame();
        var ps = g.Do(() => new GameObject("sparks").AddComponent<ParticleSystem>(p =>
        {
            p.emissionRate = 0; p.loop = false; p.duration = 1;
            p.bursts.Add(new ParticleBurst(0.5f, 7)); p.bursts.Add(new ParticleBurst(0f, 5));
            // With no speed and no radius the particles start at the origin and only gravity moves
            // them; with no emission rate the bursts alone decide the counts.
            p.minLifetime = p.maxLifetime = 1f; p.minSpeed = p.maxSpeed = 0; p.shapeRadius = 0;
            p.gravityModifier = 1; p.startSize = 1; p.endSize = 3;
            p.startColor = new Color(1, 0, 0, 1); p.endColor = new Color(0, 0, 1, 0);
        }));
        g.Do(() => ps.Simulate(0.1f));
        Assert.Equal(5, ps.particleCount);           // the burst at 0 s, though it was added second
        // The clock goes from 0.1 to 0.6 s and passes the second burst, so 5 + 7 = 12.
        g.Do(() => ps.Simulate(0.5f));
        Assert.Equal(12, ps.particleCount);
        var first = ps.Particles.ToArray().OrderByDescending(p => p.age).First();
        Assert.Equal(0.5f, first.age, 4);             // born at the end of the first step
        Assert.True(first.position.Y < -1f);          // fell under gravity from y = 0
        // Age 0.5 of a lifetime of 1 is halfway: size 1 to 3 gives 2, scaled by the particle's own
        // factor, and alpha 1 to 0 gives 0.5.
        Assert.Equal(2f * first.sizeFactor, ps.SizeAt(first), 3);
        Assert.Equal(0.5f, ps.ColorAt(first).a, 3);
        g.Do(() => ps.Simulate(0.5f));
        Assert.Equal(7, ps.particleCount);            // the first five died at 1 s
        // At 1.1 s the 1 s duration is over, yet seven particles still live; isAlive turns false
        // only once they are gone too.
        Assert.False(ps.isPlaying);                   // one cycle only
        g.Do(() => ps.Simulate(0.6f));
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isAlive);
    }

    [Fact]
    public void EffectsDoNotShiftTheGameRandomNumbers()
    {
        // Both runs use the same seed, so a single draw by the effect from Rand would shift the
        // three values that follow.
        float[] Draws(bool withEffects)
        {
            using var g = new HeadlessGame(seed: 7);
            if (withEffects)
                g.Do(() => new GameObject("smoke").AddComponent<ParticleSystem>(p => p.ApplyPreset(ParticlePreset.Explosion)));
            g.RunSeconds(0.3f);
            return g.Do(() => new[] { Rand.value, Rand.value, Rand.value });
        }
        Assert.Equal(Draws(false), Draws(true));
    }

    [Theory]
    [InlineData(ParticlePreset.Smoke)]
    [InlineData(ParticlePreset.Sparks)]
    [InlineData(ParticlePreset.Explosion)]
    [InlineData(ParticlePreset.Fireworks)]
    public void PresetsEmitAndSettle(ParticlePreset preset)
    {
        using var g = new HeadlessGame();
        var ps = g.Do(() =>
        {
            var go = new GameObject("fx");
            go.transform.position = new Vector3(0, 5, 0);
            return go.AddComponent<ParticleSystem>(p => p.ApplyPreset(preset));
        });
        g.RunSeconds(0.2f);
        Assert.True(ps.particleCount > 0);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(float.IsFinite(p.position.X) && p.lifetime > 0));
        g.Do(() => ps.Stop());
        // After Stop, whatever is still in the air must die within these 4 s.
        g.RunSeconds(4f);
        Assert.Equal(0, ps.particleCount);
    }
}
