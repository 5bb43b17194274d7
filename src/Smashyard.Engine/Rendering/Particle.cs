using System.Numerics;

namespace Smashyard.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    /// <summary>Per-particle size factor, so a cloud is not uniform.</summary>
    public float sizeFactor;
    public Color tint;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Life01 => lifetime <= 0 ? 1f : Math.Clamp(age / lifetime, 0f, 1f);
}
