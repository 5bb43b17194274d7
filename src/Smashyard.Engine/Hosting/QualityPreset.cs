namespace Smashyard.Engine.Hosting;

/// <summary>
/// One quality level: what the renderer and effects read. <see cref="RenderScale"/> is the share of the
/// window's width and height the 3D view is drawn at before it is scaled up (the UI always gets full resolution);
/// <see cref="DetailDistance"/> scales the distances at which meshes hand over to their coarser stand-ins.
/// </summary>
public sealed record QualityPreset(string Name, int AntiAliasing, int ParticleBudget, int ShadowDetail, float DrawDistance, float RenderScale, float DetailDistance);
