using System.Numerics;
using Smashyard.Engine.UI;
using static Smashyard.Engine.UI.Sdf;

namespace Smashyard.Game;

/// <summary>
/// The game's application icon: a truck on the showroom's orange plinth, drawn as vector art so the window and
/// every package get it sharp at their own sizes.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes handed to the window; the desktop picks the one its title bar and task bar need.</summary>
    public static readonly int[] WindowSizes = [16, 32, 48, 64, 128];

    private static readonly Color Backdrop = new(0.13f, 0.15f, 0.2f);
    private static readonly Color Spotlight = new(0.22f, 0.26f, 0.34f);
    private static readonly Color Plinth = new(0.95f, 0.6f, 0.1f);
    private static readonly Color Bodywork = new(0.86f, 0.16f, 0.12f);
    private static readonly Color Glass = new(0.62f, 0.82f, 0.95f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Hub = new(0.78f, 0.8f, 0.84f);

    // the plinth's top, on which the tyres stand
    private const float Floor = -0.5f;
    private const float WheelRadius = 0.21f;
    private static readonly Vector2 RearWheel = new(-0.42f, Floor + WheelRadius), FrontWheel = new(0.42f, Floor + WheelRadius);

    /// <summary>The icon drawn <paramref name="size"/> pixels square (straight RGBA, rows from the top).</summary>
    public static SpriteImage Draw(int size) => Sprite.Vector(new Drawing(), Color.white, size).Rasterize();

    public static IReadOnlyList<SpriteImage> WindowImages() => WindowSizes.Select(Draw).ToArray();

    private sealed record Drawing : IVectorArt
    {
        public VectorLayers Paint(Color color) => Layers();
    }

    private static VectorLayers Layers()
    {
        var cab = new[] { new Vector2(-0.34f, 0.02f), new Vector2(0.22f, 0.02f), new Vector2(0.1f, 0.42f), new Vector2(-0.3f, 0.42f) };
        var window = new[] { new Vector2(-0.23f, 0.09f), new Vector2(0.12f, 0.09f), new Vector2(0.04f, 0.34f), new Vector2(-0.2f, 0.34f) };
        var art = new VectorLayers();
        art.Add(p => RoundBox(p, Vector2.Zero, new Vector2(0.96f, 0.96f), 0.22f), Backdrop)
           .Add(p => Subtract(Circle(p, new Vector2(0, 0.05f), 0.82f), Box(p - new Vector2(0, -1.5f), new Vector2(1, 1))), Spotlight)
           .Add(p => RoundBox(p, new Vector2(0, Floor - 0.15f), new Vector2(0.8f, 0.15f), 0.06f), Plinth)
           .Add(p => Box(p - new Vector2(0, Floor - 0.02f), new Vector2(0.76f, 0.025f)), Plinth.Lighten(0.45f))
           .Add(p =>
           {
               float body = Union(RoundBox(p, new Vector2(0, -0.08f), new Vector2(0.72f, 0.15f), 0.06f), Polygon(p, cab) - 0.02f);
               // wheel arches
               return Subtract(Subtract(body, Circle(p, RearWheel, WheelRadius + 0.05f)), Circle(p, FrontWheel, WheelRadius + 0.05f));
           }, Bodywork)
           .Add(p => Polygon(p, window), Glass)
           .Add(p => Union(Circle(p, RearWheel, WheelRadius), Circle(p, FrontWheel, WheelRadius)), Tyre)
           .Add(p => Union(Circle(p, RearWheel, 0.08f), Circle(p, FrontWheel, 0.08f)), Hub);
        return art;
    }
}
