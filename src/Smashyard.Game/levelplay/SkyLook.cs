using System.Numerics;
using Smashyard.Engine;

namespace Smashyard.Game;

/// <summary>A sky and its light, the scene's "sky material": applying it sets the render settings and the sun.</summary>
public sealed class SkyLook
{
    public Color SkyTop, SkyHorizon, Ambient, FogColor, SunColor;
    public float FogDensity, SunIntensity;
    public Vector3 SunDirection;
    public bool Night;
    /// <summary>The scene's sun and camera whose colours follow the sky.</summary>
    public Light? Sun;
    public Camera[] Cameras = Array.Empty<Camera>();

    public void Apply()
    {
        var look = RenderSettings.current;
        if (Night) look.UseNight();
        else look.UseDay();
        look.skyTopColor = SkyTop;
        look.skyHorizonColor = SkyHorizon;
        look.ambientColor = Ambient;
        look.fogColor = FogColor;
        look.fogDensity = FogDensity;
        look.sunDirection = SunDirection;
        look.sunColor = SunColor;
        look.sunIntensity = SunIntensity;
        if (Sun != null)
        {
            Sun.color = SunColor;
            Sun.intensity = SunIntensity;
            Sun.transform.rotation = MathUtil.LookRotation(SunDirection, Vector3.UnitY);
        }
        foreach (var c in Cameras) if (c != null) c.backgroundColor = SkyHorizon;
    }
}
