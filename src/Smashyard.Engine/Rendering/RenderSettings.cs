using System.Numerics;

namespace Smashyard.Engine.Rendering;

/// <summary>
/// The look of the world of one game: a gradient sky behind everything, ambient light, fog and the sun used
/// when no directional light is in the scene. Levels pick the day or the night look and may tune it.
/// </summary>
public sealed class RenderSettings
{
    public Color skyTopColor;
    public Color skyHorizonColor;
    public Color skyGroundColor;
    public Color ambientColor;
    public Color fogColor;
    /// <summary>Exponential fog per metre; fog is also full at the quality preset's draw distance.</summary>
    public float fogDensity;
    public bool fog = true;
    /// <summary>The direction the sunlight travels (world space).</summary>
    public Vector3 sunDirection;
    public Color sunColor;
    public float sunIntensity;

    public RenderSettings() => UseDay();

    /// <summary>The settings of the running game.</summary>
    public static RenderSettings current => GameContext.Current.Slot<RenderSettings>();

    /// <summary>Bright afternoon: blue sky, warm sun, light haze.</summary>
    public void UseDay()
    {
        skyTopColor = new Color(0.23f, 0.45f, 0.82f);
        skyHorizonColor = new Color(0.72f, 0.82f, 0.92f);
        skyGroundColor = new Color(0.36f, 0.34f, 0.30f);
        ambientColor = new Color(0.36f, 0.38f, 0.44f);
        fogColor = new Color(0.70f, 0.78f, 0.88f);
        fogDensity = 0.0025f;
        fog = true;
        sunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.35f));
        sunColor = new Color(1f, 0.95f, 0.85f);
        sunIntensity = 1f;
    }

    /// <summary>Floodlit night: dark sky, cool moonlight, the arena lamps carry the scene.</summary>
    public void UseNight()
    {
        skyTopColor = new Color(0.01f, 0.02f, 0.06f);
        skyHorizonColor = new Color(0.08f, 0.10f, 0.20f);
        skyGroundColor = new Color(0.03f, 0.03f, 0.04f);
        ambientColor = new Color(0.16f, 0.18f, 0.26f);
        fogColor = new Color(0.05f, 0.06f, 0.12f);
        fogDensity = 0.006f;
        fog = true;
        sunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        sunColor = new Color(0.55f, 0.62f, 0.85f);
        sunIntensity = 0.55f;
    }

    /// <summary>Sky colour seen along a direction: ground below the horizon, blending to the top above.</summary>
    public Color SkyColor(Vector3 direction)
    {
        float len = direction.Length();
        float y = len > 1e-6f ? direction.Y / len : 0f;
        return y >= 0
            ? Color.Lerp(skyHorizonColor, skyTopColor, MathF.Pow(y, 0.6f))
            : Color.Lerp(skyHorizonColor, skyGroundColor, MathF.Min(1f, -y * 4f));
    }

    /// <summary>How much fog covers a point at this distance (0 clear, 1 fog colour).</summary>
    public float FogFactor(float distance, float drawDistance)
    {
        if (!fog || distance <= 0) return 0f;
        float dense = fogDensity * distance;
        float exp = 1f - MathF.Exp(-dense * dense);
        float end = MathF.Max(drawDistance, 1f);
        float edge = MathUtil.InverseLerp(end * 0.6f, end, distance);
        edge = edge * edge * (3f - 2f * edge);
        return MathF.Max(exp, edge);
    }
}
