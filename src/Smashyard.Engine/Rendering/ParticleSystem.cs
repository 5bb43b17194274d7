using System.Numerics;

namespace Smashyard.Engine.Rendering;

/// <summary>
/// A small particle emitter: a rate and bursts, random lifetime and speed in a cone, size and colour over
/// life, gravity and drag. Particles live in a fixed array (no allocation while running) and all systems of a
/// game share the live-particle budget of the quality preset.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public float emissionRate = 10f;
    /// <summary>Bursts of each cycle (sorted by time when the system starts playing).</summary>
    public List<ParticleBurst> bursts = new();
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float minLifetime = 1f, maxLifetime = 2f;
    public float minSpeed = 1f, maxSpeed = 3f;
    /// <summary>Half angle of the emission cone around the object's up axis, in degrees (180 = every way).</summary>
    public float coneAngle = 25f;
    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float shapeRadius = 0.2f;
    public float startSize = 0.5f, endSize = 1f;
    public Color startColor = Color.white, endColor = new(1, 1, 1, 0);
    /// <summary>Multiplies world gravity (-9.81 m/s² on Y); negative rises like smoke.</summary>
    public float gravityModifier;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;
    /// <summary>Random brightness/hue spread per particle, 0..1.</summary>
    public float colorVariation;
    public bool additive;
    public string textureName = "soft";
    public int maxParticles = 256;
    public bool useUnscaledTime;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float cycleTime;
    private float emitDebt;
    private int nextBurst;
    private bool playing;
    private GameRandom? random;

    public int particleCount => count;
    public bool isPlaying => playing;
    public bool isAlive => playing || count > 0;
    /// <summary>The live particles, in no particular order: the first <see cref="particleCount"/> entries.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    protected override void Awake()
    {
        EnsureCapacity();
        if (playOnAwake) Play();
    }

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.current.particleSystems, this);

    protected override void OnDisable()
    {
        var world = RenderWorld.current;
        world.particleSystems.Remove(this);
        world.liveParticles -= count;
        count = 0;
    }

    public void Play()
    {
        EnsureCapacity();
        if (!playing)
        {
            cycleTime = 0; nextBurst = 0; emitDebt = 0;
            bursts.Sort(static (a, b) => a.time.CompareTo(b.time));
        }
        playing = true;
    }

    /// <summary>Stops emitting; the live particles play out (or vanish at once with clear).</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) Clear();
    }

    public void Clear()
    {
        if (isActiveAndEnabled) RenderWorld.current.liveParticles -= count;
        count = 0;
    }

    /// <summary>Emits up to <paramref name="n"/> particles now (fewer when the budget or capacity is spent).</summary>
    public int Emit(int n)
    {
        if (!isActiveAndEnabled) return 0; // the budget is only counted for systems that are on
        EnsureCapacity();
        var world = RenderWorld.current;
        int budget = QualitySettings.current.ParticleBudget;
        int made = 0;
        var t = transform;
        var origin = t.position;
        var rot = t.rotation;
        // a stream of its own: effects never shift the game's seeded random numbers
        var rnd = random ??= new GameRandom(unchecked(0x5EED + 7919 * ++world.systemsSeeded));
        for (; made < n && count < particles.Length && world.liveParticles < budget; made++)
        {
            ref var p = ref particles[count++];
            world.liveParticles++;
            var dir = RandomInCone(rnd, coneAngle);
            dir = Vector3.Transform(dir, rot);
            var offset = shapeRadius > 0 ? RandomInSphere(rnd) * shapeRadius : Vector3.Zero;
            p.position = origin + offset;
            p.velocity = dir * rnd.Range(minSpeed, maxSpeed);
            p.age = 0;
            p.lifetime = MathF.Max(0.01f, rnd.Range(minLifetime, maxLifetime));
            p.sizeFactor = rnd.Range(0.75f, 1.25f);
            float v = colorVariation;
            p.tint = v <= 0 ? Color.white : new Color(1f - v * rnd.NextFloat(), 1f - v * rnd.NextFloat(), 1f - v * rnd.NextFloat());
        }
        return made;
    }

    protected override void Update()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Simulate(dt);
    }

    /// <summary>Advances the system by dt seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var world = RenderWorld.current;
        var g = new Vector3(0, -9.81f * gravityModifier, 0);
        float keep = drag > 0 ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--count];
                world.liveParticles--;
                continue;
            }
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            i++;
        }
        if (!playing) return;

        cycleTime += dt;
        if (bursts.Count > 0)
        {
            while (nextBurst < bursts.Count && bursts[nextBurst].time <= cycleTime)
            {
                Emit(bursts[nextBurst].count);
                nextBurst++;
            }
        }
        if (emissionRate > 0)
        {
            emitDebt += emissionRate * dt;
            int whole = (int)emitDebt;
            if (whole > 0) { emitDebt -= whole; Emit(whole); }
        }
        if (cycleTime >= duration)
        {
            if (loop) { cycleTime -= duration; nextBurst = 0; }
            else playing = false;
        }
    }

    /// <summary>Size of a particle at a point of its life.</summary>
    public float SizeAt(in Particle p) => (startSize + (endSize - startSize) * p.Life01) * p.sizeFactor;

    /// <summary>Colour of a particle at a point of its life.</summary>
    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, p.Life01) * p.tint;

    private void EnsureCapacity()
    {
        int cap = Math.Max(1, maxParticles);
        if (particles.Length != cap)
        {
            var next = new Particle[cap];
            int keepCount = Math.Min(count, cap);
            Array.Copy(particles, next, keepCount);
            if (keepCount < count && isActiveAndEnabled) RenderWorld.current.liveParticles -= count - keepCount;
            particles = next;
            count = keepCount;
        }
    }

    private static Vector3 RandomInCone(GameRandom rnd, float halfAngleDeg)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngleDeg, 0f, 180f) * MathUtil.Deg2Rad);
        float z = 1f - rnd.NextFloat() * (1f - cosMax);
        float phi = rnd.NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
    }

    private static Vector3 RandomInSphere(GameRandom rnd)
    {
        for (int i = 0; i < 8; i++)
        {
            var v = new Vector3(rnd.NextFloat() * 2 - 1, rnd.NextFloat() * 2 - 1, rnd.NextFloat() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    /// <summary>Sets the fields for one of the ready-made looks.</summary>
    public void ApplyPreset(ParticlePreset preset)
    {
        bursts.Clear();
        switch (preset)
        {
            case ParticlePreset.Smoke:
                emissionRate = 14; duration = 1; loop = true;
                minLifetime = 1.8f; maxLifetime = 3f; minSpeed = 0.6f; maxSpeed = 1.4f; coneAngle = 18; shapeRadius = 0.3f;
                startSize = 0.6f; endSize = 2.6f; gravityModifier = -0.05f; drag = 0.4f; colorVariation = 0.15f;
                startColor = new Color(0.3f, 0.29f, 0.28f, 0.85f); endColor = new Color(0.6f, 0.6f, 0.6f, 0f);
                additive = false; textureName = "soft"; maxParticles = 96;
                break;
            case ParticlePreset.Sparks:
                emissionRate = 0; duration = 0.6f; loop = false; bursts.Add(new ParticleBurst(0f, 40));
                minLifetime = 0.25f; maxLifetime = 0.7f; minSpeed = 4f; maxSpeed = 10f; coneAngle = 70; shapeRadius = 0.05f;
                startSize = 0.12f; endSize = 0.04f; gravityModifier = 1f; drag = 0.6f; colorVariation = 0.2f;
                startColor = new Color(1f, 0.85f, 0.4f, 1f); endColor = new Color(1f, 0.35f, 0.05f, 0f);
                additive = true; textureName = "glow"; maxParticles = 64;
                break;
            case ParticlePreset.Explosion:
                emissionRate = 0; duration = 1.5f; loop = false; bursts.Add(new ParticleBurst(0f, 60)); bursts.Add(new ParticleBurst(0.08f, 30));
                minLifetime = 0.5f; maxLifetime = 1.4f; minSpeed = 3f; maxSpeed = 9f; coneAngle = 180; shapeRadius = 0.6f;
                startSize = 1.1f; endSize = 3.2f; gravityModifier = -0.15f; drag = 2.2f; colorVariation = 0.25f;
                startColor = new Color(1f, 0.75f, 0.3f, 1f); endColor = new Color(0.25f, 0.2f, 0.18f, 0f);
                additive = true; textureName = "soft"; maxParticles = 128;
                break;
            case ParticlePreset.Fireworks:
                emissionRate = 0; duration = 1.2f; loop = true; bursts.Add(new ParticleBurst(0f, 80));
                minLifetime = 1f; maxLifetime = 1.8f; minSpeed = 6f; maxSpeed = 8f; coneAngle = 180; shapeRadius = 0f;
                startSize = 0.3f; endSize = 0.1f; gravityModifier = 0.35f; drag = 0.9f; colorVariation = 0.8f;
                startColor = new Color(1f, 0.9f, 0.7f, 1f); endColor = new Color(1f, 0.4f, 0.8f, 0f);
                additive = true; textureName = "glow"; maxParticles = 256;
                break;
        }
    }
}
