/*
 * Puts the tow truck together from a short front body with its cab, a box-shaped deck behind them
 * and a boom standing on that deck. The deck continues the front body's side planes and lower
 * edge, so the rear arches can be drawn at the same X as the front ones. Everything goes into one
 * MeshBuilder before the mesh is made and given to TruckModels.Assemble. Fittings rely on matching
 * heights, chiefly the deck top at Y 1.15.
 */
using System.Numerics;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>Truck 3: a tow truck with a short cab, a steel deck, a lifting boom with its hook and a beacon.</summary>
internal static class TowTruck
{
    public static TruckModel Build()
    {
        // The deck's box repeats side and sill as literals: 2.2 is twice side, and its bottom is
        // 0.8 - 0.35 = 0.45.
        const float r = 0.5f, ww = 0.38f, side = 1.1f, sill = 0.45f;
        var paint = new Color(0.93f, 0.42f, 0.06f);
        var livery = new TruckLivery { Paint = paint, RustAmount = 0.14f, Seed = 41, GrimeHeight = 0.9f };
        var wheels = new[] { new Vector3(-0.95f, r, -1.95f), new Vector3(0.95f, r, -1.95f), new Vector3(-0.95f, r, 1.95f), new Vector3(0.95f, r, 1.95f) };
        var b = new MeshBuilder(12288);
        var body = livery.Shade;
        Color Steel(Vector3 p, Vector3 n) => livery.Weather(TruckKit.BlackSteel, p);
        // Only faces looking almost straight back, with n.Z above 0.9, get hazard bands; the top
        // and sides stay grey. Weathering comes last, so it applies to the bands as well.
        Color Deck(Vector3 p, Vector3 n) => livery.Weather(n.Z > 0.9f ? TruckKit.Hazard(p) : new Color(0.3f, 0.31f, 0.32f), p);

        // Ends at Z -0.85, exactly where the deck begins: 1.15 - 4.0 / 2.
        var lower = new[] { new Vector2(-3.0f, 1.15f), new Vector2(-2.9f, 1.3f), new Vector2(-1.9f, 1.4f), new Vector2(-0.85f, 1.4f) };
        b.Extrude(-side, side, lower, sill, TruckKit.Spacing, body);
        var cab = new[] { new Vector2(-1.9f, 1.4f), new Vector2(-1.62f, 2.35f), new Vector2(-0.95f, 2.38f), new Vector2(-0.9f, 1.4f) };
        b.Extrude(-1.0f, 1.0f, cab, 1.4f, TruckKit.Spacing, body, bottom: false);
        // With a single side window the pillar width drops out of the sum, leaving glass from Z
        // -1.56 to -1.05.
        TruckKit.Glasshouse(b, cab, 1.0f, 1);
        // the deck over the rear axle, with hazard bands on its tail
        b.Box(new Vector3(0, 0.8f, 1.15f), new Vector3(2.2f, 0.7f, 4.0f), TruckKit.Spacing, Deck);
        foreach (float s in new[] { -1f, 1f })
        {
            // Stands on the deck, since 1.4 - 0.25 = 1.15, with its outer face flush at X 1.1.
            b.Box(new Vector3(s * 1.0f, 1.4f, 0.0f), new Vector3(0.2f, 0.5f, 1.4f), TruckKit.Spacing, Steel);
            TruckKit.Lamp(b, new Vector3(s * 0.78f, 1.12f, -3.01f), new Vector3(0.3f, 0.2f, 0.05f), TruckKit.HeadLamp);
            TruckKit.Lamp(b, new Vector3(s * 0.9f, 0.95f, 3.16f), new Vector3(0.3f, 0.14f, 0.04f), TruckKit.TailLamp);
            TruckKit.Lamp(b, new Vector3(s * 1.14f, 1.9f, -1.7f), new Vector3(0.08f, 0.24f, 0.24f), TruckKit.BlackSteel);
            // Stops at Z -0.9, just short of the front body's end, to keep the stripe off the
            // deck.
            TruckKit.Stripe(b, s * side, 0.95f, 0.14f, -2.9f, -0.9f, TruckKit.White);
            TruckKit.Roundel(b, new Vector3(s * side, 0.8f, -1.35f), new Vector3(0, 0, -s), Vector3.UnitY, new Vector3(s, 0, 0), 0.26f, 12, TruckKit.BlackSteel);
            // boom: an A-frame from the deck to the tail
            b.Tube(new Vector3(s * 0.55f, 1.16f, 0.6f), new Vector3(s * 0.2f, 2.9f, 2.6f), 0.09f, 10, Steel);
            // Shares its top point with the front leg, while the feet are 1.8 apart along the
            // deck; move both tops together.
            b.Tube(new Vector3(s * 0.55f, 1.16f, 2.4f), new Vector3(s * 0.2f, 2.9f, 2.6f), 0.07f, 10, Steel);
        }
        // The boom head encloses the leg tops at X -0.2 and 0.2 and the upper end of the cable,
        // hiding the open joints.
        b.Box(new Vector3(0, 2.95f, 2.7f), new Vector3(0.6f, 0.22f, 0.4f), TruckKit.Spacing, body);
        // The cable slopes back to Z 3.25, beyond the deck's tail at 3.15, and ends inside the
        // hook block.
        b.Tube(new Vector3(0, 2.85f, 2.85f), new Vector3(0, 1.75f, 3.25f), 0.025f, 6, Steel);
        b.Box(new Vector3(0, 1.68f, 3.27f), new Vector3(0.16f, 0.2f, 0.1f), TruckKit.Spacing, (p, n) => TruckKit.Chrome);
        b.Box(new Vector3(0, 1.3f, -0.55f), new Vector3(0.9f, 0.3f, 0.5f), TruckKit.Spacing, Steel);
        // wheel lift under the tail
        b.Box(new Vector3(0, 0.5f, 3.35f), new Vector3(1.6f, 0.16f, 0.5f), TruckKit.Spacing, (p, n) => livery.Weather(TruckKit.Hazard(p, 0.3f), p));
        // beacon bar on the roof
        b.Box(new Vector3(0, 2.44f, -1.28f), new Vector3(1.4f, 0.12f, 0.3f), TruckKit.Spacing, Steel);
        // Lamp undersides at 2.49 dip 0.01 into the bar, whose top is at 2.5.
        foreach (float x in new[] { -0.5f, 0f, 0.5f })
            TruckKit.Lamp(b, new Vector3(x, 2.56f, -1.28f), new Vector3(0.3f, 0.14f, 0.24f), TruckKit.Amber);
        // Bands are counted from Y 0.4, below the decal's edge at 0.6, where the index is already
        // 2.5; the lowest chrome band is therefore only half height.
        TruckKit.Decal(b, new Vector3(0, 0.85f, -3.0f), Vector3.UnitX, Vector3.UnitY, 1.1f, 0.5f, -Vector3.UnitZ,
            (p, n) => ((int)MathF.Floor((p.Y - 0.4f) / 0.08f) & 1) == 0 ? TruckKit.Chrome * 0.85f : TruckKit.BlackSteel);
        b.Box(new Vector3(0, 0.55f, -3.1f), new Vector3(2.3f, 0.3f, 0.3f), TruckKit.Spacing, (p, n) => livery.Weather(TruckKit.Chrome, p));
        foreach (var w in wheels)
            TruckKit.Arch(b, w, r, MathF.Sign(w.X) * side, sill, TruckKit.BlackSteel);

        var mesh = b.ToMesh("Wrecker body");
        mesh.isDynamic = true;
        // The first box covers front body and deck, Z -3.15 to 3.25, and the second the cab, Y
        // 1.40 to 2.36. They are typed in by hand, so they must be updated when the outlines or
        // deck change.
        return TruckModels.Assemble(3, new TruckStats("Wrecker", 125, 10f, 0.45f, 0.65f, 3400), mesh, paint,
            "A working tow truck: slow to wind up, but its steel deck shrugs off a beating.",
            TruckKit.Wheel("Wrecker wheel", r, ww, new Color(0.8f, 0.8f, 0.78f), 10, 0.03f), r, ww, wheels,
            new[] { (new Vector3(0, 0.86f, 0.05f), new Vector3(2.2f, 0.82f, 6.4f)), (new Vector3(0, 1.88f, -1.4f), new Vector3(2.0f, 0.96f, 1.0f)) });
    }
}
