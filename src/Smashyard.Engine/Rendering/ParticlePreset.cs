namespace Smashyard.Engine.Rendering;

/// <summary>Ready-made looks for <see cref="ParticleSystem"/>.</summary>
public enum ParticlePreset { Smoke, Sparks, Explosion, Fireworks }
