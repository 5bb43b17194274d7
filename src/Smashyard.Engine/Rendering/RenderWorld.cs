namespace Smashyard.Engine.Rendering;

/// <summary>
/// The drawable parts of one game, kept by the components themselves as they are enabled and disabled,
/// so the renderer walks short lists instead of searching the scene every frame.
/// </summary>
public sealed class RenderWorld
{
    public readonly List<Camera> cameras = new();
    public readonly List<MeshRenderer> renderers = new();
    public readonly List<Light> lights = new();
    public readonly List<ParticleSystem> particleSystems = new();
    public readonly List<Billboard> billboards = new();
    public readonly List<BlobShadow> blobShadows = new();

    /// <summary>Live particles of all systems; emission stops at the quality preset's budget.</summary>
    public int liveParticles;
    internal int systemsSeeded;

    /// <summary>The render lists of the running game.</summary>
    public static RenderWorld current => GameContext.Current.Slot<RenderWorld>();

    internal static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    /// <summary>The brightest enabled directional light, or null.</summary>
    public Light? Sun()
    {
        Light? best = null;
        float bestPower = -1;
        foreach (var l in lights)
        {
            if (l.type != LightType.Directional || !l.isActiveAndEnabled) continue;
            float power = l.intensity * (l.color.r * 0.3f + l.color.g * 0.59f + l.color.b * 0.11f);
            if (power > bestPower) { best = l; bestPower = power; }
        }
        return best;
    }

    /// <summary>Whether any camera would draw this frame.</summary>
    public bool AnyCameraEnabled()
    {
        foreach (var c in cameras)
            if (c.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Enabled cameras sorted by ascending depth (stable for equal depths) into <paramref name="into"/>.</summary>
    public int SortedCameras(Camera[] into)
    {
        int n = 0;
        foreach (var c in cameras)
        {
            if (!c.isActiveAndEnabled || n == into.Length) continue;
            int i = n++;
            while (i > 0 && into[i - 1].depth > c.depth) { into[i] = into[i - 1]; i--; }
            into[i] = c;
        }
        return n;
    }
}
