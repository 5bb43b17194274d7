using System.Numerics;

namespace Smashyard.Engine.UI;

/// <summary>
/// A drawing the game describes in code: layers of signed-distance shapes in art space (-1..1 over the
/// shorter side, y up), drawn bottom first. Implementations are compared by value, so equal drawings share
/// one rasterised texture; a record is the natural choice.
/// </summary>
public interface IVectorArt
{
    /// <summary>The layers of the drawing in <paramref name="color"/>.</summary>
    VectorLayers Paint(Color color);
}

/// <summary>The layers of a vector drawing: a distance function and a colour each.</summary>
public sealed class VectorLayers
{
    public readonly List<(Func<Vector2, float> Shape, Color Color)> Layers = new();

    public VectorLayers Add(Func<Vector2, float> shape, Color color)
    {
        Layers.Add((shape, color));
        return this;
    }

    /// <summary>Distance to the union of all layers, for the outline.</summary>
    public float Outer(Vector2 p)
    {
        float d = float.MaxValue;
        foreach (var (s, _) in Layers) d = MathF.Min(d, s(p));
        return d;
    }
}
