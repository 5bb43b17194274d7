using System.Numerics;

namespace Smashyard.Game.Content;

/// <summary>A suggested look for the sky and light of the arena (day or night).</summary>
/// <param name="SunDirection">The direction the light travels (from the sun towards the ground), unit length.</param>
/// <param name="FogDensity">Exponential fog: visibility falls to 1/e after 1/density metres.</param>
public sealed record ArenaLighting(string Name, Color SkyTop, Color SkyHorizon, Color Ambient, Color FogColor, float FogDensity,
    Vector3 SunDirection, Color SunColor, float SunIntensity)
{
    /// <summary>Sets the render settings to this look, starting from the engine's day or night preset.</summary>
    public void ApplyTo(RenderSettings look, bool night)
    {
        if (night) look.UseNight();
        else look.UseDay();
        look.skyTopColor = SkyTop;
        look.skyHorizonColor = SkyHorizon;
        look.ambientColor = Ambient;
        look.fogColor = FogColor;
        look.fogDensity = FogDensity;
        look.sunDirection = SunDirection;
        look.sunColor = SunColor;
        look.sunIntensity = SunIntensity;
    }
}
