using System.Numerics;
using Smashyard.Game.Content;

namespace Smashyard.Game;

/// <summary>A sky and its light, the scene's "sky material": applying it sets the render settings and the sun.</summary>
public sealed class SkyLook
{
    public required ArenaLighting Lighting;
    public bool Night;
    /// <summary>The scene's sun and camera whose colours follow the sky.</summary>
    public Light? Sun;
    public Camera[] Cameras = Array.Empty<Camera>();

    public Color SkyTop => Lighting.SkyTop;

    public void Apply()
    {
        Lighting.ApplyTo(RenderSettings.current, Night);
        if (Sun != null)
        {
            Sun.color = Lighting.SunColor;
            Sun.intensity = Lighting.SunIntensity;
            Sun.transform.rotation = MathUtil.LookRotation(Lighting.SunDirection, Vector3.UnitY);
        }
        foreach (var c in Cameras) if (c != null) c.backgroundColor = Lighting.SkyHorizon;
    }
}
