/*
 * Builds the lifted truck by adding shapes to one MeshBuilder, then hands the finished mesh to
 * TruckModels.Assemble with stats, a wheel and two boxes. Positions are in metres with Y up, the
 * nose towards -Z and the right side at +X. Body panels take their colour from the livery's Shade,
 * while bars and bumpers pass through its Weather. Parts are placed by literal coordinates, so
 * moving a panel means moving what sits on it too.
 */
using System.Numerics;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>Truck 2: a lifted, muddy 4x4 with big tyres, a bull bar, a snorkel and a roof light bar.</summary>
internal static class OffRoader
{
    public static TruckModel Build()
    {
        // Shared by several parts: side is half the body width and sill the height of its lower
        // edge. r and ww go to both the wheel mesh and Assemble, so the two agree.
        const float r = 0.55f, ww = 0.42f, side = 1.0f, sill = 0.72f;
        var paint = new Color(0.33f, 0.4f, 0.2f);
        var livery = new TruckLivery
        {
            Paint = paint, RustAmount = 0.1f, Seed = 37, GrimeHeight = 1.3f, Grime = new Color(0.33f, 0.24f, 0.14f),
            // a pale band low on the doors, like an old two-tone
            Pattern = (p, n) => MathF.Abs(n.X) > 0.9f && p.Y < 1.02f ? new Color(0.62f, 0.58f, 0.45f) : null,
        };
        // Centres sit at Y = r, which puts the tyre bottoms at Y 0. A tyre's outer face is at 0.86
        // + 0.42 / 2 = 1.07, just inside the arch flare at side + 0.09 = 1.09.
        var wheels = new[] { new Vector3(-0.86f, r, -1.5f), new Vector3(0.86f, r, -1.5f), new Vector3(-0.86f, r, 1.5f), new Vector3(0.86f, r, 1.5f) };
        var b = new MeshBuilder(8192);
        var body = livery.Shade;
        Color Steel(Vector3 p, Vector3 n) => livery.Weather(TruckKit.BlackSteel, p);

        // Profile points are (Z, Y) pairs running from nose to tail, not (X, Y).
        var lower = new[] { new Vector2(-2.3f, 1.2f), new Vector2(-2.2f, 1.38f), new Vector2(-1.05f, 1.45f), new Vector2(2.2f, 1.45f), new Vector2(2.26f, 1.25f) };
        b.Extrude(-side, side, lower, sill, TruckKit.Spacing, body);
        // Glasshouse reads this outline by position: the first two points are the windscreen, the
        // third ends the roof and the last two are the back. Its base at 1.45 rests on the flat
        // top of the lower body, which hides the omitted underside.
        var cab = new[] { new Vector2(-1.05f, 1.45f), new Vector2(-0.62f, 2.12f), new Vector2(2.05f, 2.16f), new Vector2(2.18f, 1.45f) };
        b.Extrude(-0.93f, 0.93f, cab, 1.45f, TruckKit.Spacing, body, bottom: false);
        // The side glass runs from Z -0.56 to 1.95; less two pillars of 0.14, that leaves three
        // windows of about 0.74 each.
        TruckKit.Glasshouse(b, cab, 0.93f, 3, 0.14f);
        foreach (float s in new[] { -1f, 1f })
        {
            TruckKit.Lamp(b, new Vector3(s * 0.72f, 1.22f, -2.31f), new Vector3(0.26f, 0.22f, 0.05f), TruckKit.HeadLamp);
            TruckKit.Lamp(b, new Vector3(s * 0.86f, 1.25f, 2.27f), new Vector3(0.18f, 0.3f, 0.04f), TruckKit.TailLamp);
            // Lamp is only a coloured block, so BlackSteel makes it a dark fitting beside the
            // windscreen pillar.
            TruckKit.Lamp(b, new Vector3(s * 1.04f, 1.75f, -0.85f), new Vector3(0.08f, 0.2f, 0.26f), TruckKit.BlackSteel);
            // rock sliders under the doors
            b.Box(new Vector3(s * 1.02f, 0.7f, 0), new Vector3(0.12f, 0.12f, 1.9f), TruckKit.Spacing, Steel);
            // roof rails
            b.Tube(new Vector3(s * 0.8f, 2.3f, -0.4f), new Vector3(s * 0.8f, 2.3f, 1.9f), 0.04f, 8, Steel);
            // The feet stand 0.1 inside the rail ends, so the front leg leans forward and the rear
            // one back.
            b.Tube(new Vector3(s * 0.8f, 2.16f, -0.3f), new Vector3(s * 0.8f, 2.3f, -0.4f), 0.03f, 6, Steel);
            b.Tube(new Vector3(s * 0.8f, 2.16f, 1.8f), new Vector3(s * 0.8f, 2.3f, 1.9f), 0.03f, 6, Steel);
        }
        b.Tube(new Vector3(-0.8f, 2.3f, -0.4f), new Vector3(0.8f, 2.3f, -0.4f), 0.04f, 8, Steel);
        // Lamps 0.2 wide at a 0.3 pitch leave gaps of 0.1. Their undersides, at 2.42 - 0.08 =
        // 2.34, touch the top of the crossbar, at 2.3 + 0.04.
        for (int i = 0; i < 5; i++)
            TruckKit.Lamp(b, new Vector3(-0.6f + i * 0.3f, 2.42f, -0.42f), new Vector3(0.2f, 0.16f, 0.1f), TruckKit.HeadLamp);
        // grille: vertical slots
        TruckKit.Decal(b, new Vector3(0, 1.02f, -2.3f), Vector3.UnitX, Vector3.UnitY, 1.0f, 0.42f, -Vector3.UnitZ,
            (p, n) => ((int)MathF.Floor((p.X + 2f) / 0.1f) & 1) == 0 ? TruckKit.BlackSteel : paint * 0.7f);
        // bull bar and bumpers
        b.Box(new Vector3(0, 0.78f, -2.4f), new Vector3(2.1f, 0.26f, 0.26f), TruckKit.Spacing, Steel);
        foreach (float x in new[] { -0.45f, 0.45f })
        {
            // The foot at 0.9 is just inside the bumper, whose top is at 0.91, so no gap shows.
            b.Tube(new Vector3(x, 0.9f, -2.45f), new Vector3(x, 1.5f, -2.48f), 0.06f, 10, Steel);
            b.Tube(new Vector3(x, 1.5f, -2.48f), new Vector3(x * 0.6f, 1.55f, -2.3f), 0.05f, 10, Steel);
        }
        b.Tube(new Vector3(-0.55f, 1.48f, -2.48f), new Vector3(0.55f, 1.48f, -2.48f), 0.05f, 10, Steel);
        b.Tube(new Vector3(-0.9f, 1.2f, -2.47f), new Vector3(0.9f, 1.2f, -2.47f), 0.05f, 10, Steel);
        b.Box(new Vector3(0, 0.78f, 2.36f), new Vector3(2.1f, 0.24f, 0.24f), TruckKit.Spacing, Steel);
        // snorkel up the right pillar and the spare on the tailgate
        b.Tube(new Vector3(1.06f, 1.1f, -1.2f), new Vector3(1.06f, 1.5f, -1.05f), 0.07f, 10, Steel);
        // Starts where the lower tube ends and covers the same Z range as the windscreen, -1.05 to
        // -0.62, to follow its slope.
        b.Tube(new Vector3(1.06f, 1.5f, -1.05f), new Vector3(1.02f, 2.2f, -0.62f), 0.07f, 10, Steel);
        b.Box(new Vector3(1.02f, 2.27f, -0.66f), new Vector3(0.16f, 0.14f, 0.2f), TruckKit.Spacing, Steel);
        TruckKit.SpareTyre(b, new Vector3(0, 1.55f, 2.27f), new Vector3(0, 1.55f, 2.62f), 0.45f, new Color(0.5f, 0.5f, 0.48f));
        foreach (float s in new[] { -1f, 1f })
            TruckKit.Roundel(b, new Vector3(s * side, 1.12f, -0.15f), new Vector3(0, 0, -s), Vector3.UnitY, new Vector3(s, 0, 0), 0.24f, 44, TruckKit.BlackSteel);
        // The sill is above the axle here, so Arch cuts the ring: asin((0.72 - 0.55) / 0.61)
        // starts it about 16 degrees above the horizontal at both ends.
        foreach (var w in wheels)
            TruckKit.Arch(b, w, r, MathF.Sign(w.X) * side, sill, TruckKit.BlackSteel);

        var mesh = b.ToMesh("Mudhog body");
        mesh.isDynamic = true;
        // The boxes are (centre, full size) and repeat the profiles by hand: the first spans Y
        // 0.71 to 1.45 like the lower body, the second Y 1.46 to 2.18 like the cab. Change them
        // together with the outlines.
        return TruckModels.Assemble(2, new TruckStats("Mudhog", 140, 8.5f, 0.55f, 0.55f, 2300), mesh, paint,
            "A lifted four-by-four on mud tyres: sure-footed, tall, and hard to push around.",
            TruckKit.Wheel("Mudhog wheel", r, ww, new Color(0.55f, 0.55f, 0.52f), 8, 0.045f), r, ww, wheels,
            new[] { (new Vector3(0, 1.08f, 0), new Vector3(2.0f, 0.74f, 4.9f)), (new Vector3(0, 1.82f, 0.56f), new Vector3(1.86f, 0.72f, 3.2f)) });
    }
}
