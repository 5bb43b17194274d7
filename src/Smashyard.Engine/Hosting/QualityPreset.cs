namespace Smashyard.Engine.Hosting;

/// <summary>One quality level: what the renderer and effects read.</summary>
public sealed record QualityPreset(string Name, int AntiAliasing, int ParticleBudget, int ShadowDetail, float DrawDistance);
