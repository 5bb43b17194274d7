/*
 * Assembles the pickup from a front half, a cab and a separate open bed, all written into one
 * MeshBuilder that becomes a single body mesh. The bed walls share the front half's side plane and
 * lower edge, which lets stripes and arches treat them as one panel. Trim and numbers are laid on
 * by TruckKit at small offsets above the paint. The mesh is taken after the last arch and goes to
 * TruckModels.Assemble with the wheel, stats and boxes.
 */
using System.Numerics;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>Truck 0: a light, quick, rusty pickup with an open bed and a roll bar.</summary>
internal static class PickupTruck
{
    public static TruckModel Build()
    {
        // The bed walls below use literals that match side and sill, so a change here has to be
        // carried over to them.
        const float r = 0.42f, ww = 0.32f, side = 0.96f, sill = 0.36f;
        var paint = new Color(0.62f, 0.13f, 0.1f);
        var livery = new TruckLivery
        {
            Paint = paint, RustAmount = 0.3f, Seed = 11, GrimeHeight = 0.75f,
        };
        var wheels = new[] { new Vector3(-0.8f, r, -1.55f), new Vector3(0.8f, r, -1.55f), new Vector3(-0.8f, r, 1.55f), new Vector3(0.8f, r, 1.55f) };
        var b = new MeshBuilder(8192);
        var body = livery.Shade;
        Color Steel(Vector3 p, Vector3 n) => livery.Weather(TruckKit.BlackSteel, p);
        // Weathered chrome for the front bumper; the normal is unused but the paint callback's
        // signature requires it.
        Color Bright(Vector3 p, Vector3 n) => livery.Weather(TruckKit.Chrome, p);

        // front half: hood and cab floor, then the greenhouse on top
        b.Extrude(-side, side, new[] { new Vector2(-2.45f, 0.9f), new Vector2(-2.35f, 1.02f), new Vector2(-1.2f, 1.1f), new Vector2(0.1f, 1.1f) },
            sill, TruckKit.Spacing, body, null);
        // Points are (Z, Y) in the order Glasshouse expects, windscreen first and back last. The
        // base at 1.1 lies on the level part of the front half, which ends at Z 0.1, just behind
        // the cab's back at 0.08.
        var cab = new[] { new Vector2(-1.2f, 1.1f), new Vector2(-0.7f, 1.72f), new Vector2(0.02f, 1.76f), new Vector2(0.08f, 1.1f) };
        b.Extrude(-0.86f, 0.86f, cab, 1.1f, TruckKit.Spacing, body, bottom: false);
        // bed: floor, two side walls over the rear wheels and a tailgate
        b.Box(new Vector3(0, 0.56f, 1.3f), new Vector3(1.72f, 0.2f, 2.4f), TruckKit.Spacing, Steel);
        foreach (float s in new[] { -1f, 1f })
        {
            // The outer face is at 0.9 + 0.06 = 0.96, equal to side, the bottom at 0.75 - 0.39 =
            // 0.36, equal to sill, and the front end at Z 0.1, where the front half stops.
            b.Box(new Vector3(s * 0.9f, 0.75f, 1.3f), new Vector3(0.12f, 0.78f, 2.4f), TruckKit.Spacing, body);
            TruckKit.Lamp(b, new Vector3(s * 0.88f, 0.92f, 2.51f), new Vector3(0.14f, 0.24f, 0.04f), TruckKit.TailLamp);
        }
        // Its width of 1.68 fills the space between the walls' inner faces at X -0.84 and 0.84.
        b.Box(new Vector3(0, 0.82f, 2.44f), new Vector3(1.68f, 0.56f, 0.08f), TruckKit.Spacing, body);

        // glass
        TruckKit.Glasshouse(b, cab, 0.86f, 1);
        // One strip crosses from the front half onto the bed wall, which works because both lie at
        // X = side. It is one decal layer up, so the door roundel, two layers up, covers it where
        // they overlap.
        foreach (float s in new[] { -1f, 1f })
            TruckKit.Stripe(b, s * side, 0.89f, 0.08f, -2.3f, 2.4f, TruckKit.White);
        // lights, grille and bumpers
        foreach (float s in new[] { -1f, 1f })
        {
            TruckKit.Lamp(b, new Vector3(s * 0.66f, 0.8f, -2.47f), new Vector3(0.32f, 0.16f, 0.05f), TruckKit.HeadLamp);
            TruckKit.Lamp(b, new Vector3(s * 1.0f, 1.42f, -0.95f), new Vector3(0.08f, 0.18f, 0.22f), TruckKit.BlackSteel);
        }
        // Bands are counted from the decal's lower edge, 0.66 - 0.2 = 0.46. At Y 0.5 the index is
        // 0, even, so chrome; at Y 0.55 it is 1, so black steel.
        TruckKit.Decal(b, new Vector3(0, 0.66f, -2.45f), Vector3.UnitX, Vector3.UnitY, 0.92f, 0.4f, -Vector3.UnitZ,
            (p, n) => ((int)MathF.Floor((p.Y - 0.46f) / 0.066f) & 1) == 0 ? TruckKit.Chrome * 0.8f : TruckKit.BlackSteel);
        // Reaches back to Z -2.43, slightly into the nose at -2.45, so the two join without a gap.
        b.Box(new Vector3(0, 0.5f, -2.56f), new Vector3(2.02f, 0.24f, 0.26f), TruckKit.Spacing, Bright);
        b.Box(new Vector3(0, 0.5f, 2.58f), new Vector3(1.98f, 0.2f, 0.22f), TruckKit.Spacing, Steel);
        // roll bar behind the cab
        foreach (float s in new[] { -1f, 1f })
        {
            b.Tube(new Vector3(s * 0.76f, 1.12f, 0.3f), new Vector3(s * 0.76f, 1.98f, 0.3f), 0.05f, 8, Steel);
            // The brace drops from near the hoop's top to the upper inner edge of the bed wall, at
            // X 0.84 and Y 1.14.
            b.Tube(new Vector3(s * 0.76f, 1.9f, 0.3f), new Vector3(s * 0.84f, 1.14f, 1.1f), 0.04f, 8, Steel);
        }
        b.Tube(new Vector3(-0.8f, 1.98f, 0.3f), new Vector3(0.8f, 1.98f, 0.3f), 0.05f, 8, Steel);
        foreach (float x in new[] { -0.45f, -0.15f, 0.15f, 0.45f })
            TruckKit.Lamp(b, new Vector3(x, 2.1f, 0.3f), new Vector3(0.22f, 0.16f, 0.12f), TruckKit.HeadLamp);
        // number on the doors and the roof
        foreach (float s in new[] { -1f, 1f })
            TruckKit.Roundel(b, new Vector3(s * side, 0.72f, -0.55f), new Vector3(0, 0, -s), Vector3.UnitY, new Vector3(s, 0, 0), 0.28f, 7, TruckKit.BlackSteel);
        // With up set to -Z the tops of the figures point at the nose, so the number reads upright
        // from behind.
        TruckKit.Roundel(b, new Vector3(0, 1.74f, -0.32f), Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, 0.4f, 7, TruckKit.BlackSteel);
        // The sill is below the axle, so Arch raises its negative start angle to 0 and draws a
        // full half ring from axle height.
        foreach (var w in wheels)
            TruckKit.Arch(b, w, r, MathF.Sign(w.X) * side, sill, TruckKit.BlackSteel);

        var mesh = b.ToMesh("Rustbucket body");
        mesh.isDynamic = true;
        // The wheel is built from the same r and ww that Assemble receives. Box sizes are full
        // extents: the cab box is 2 * 0.86 = 1.72 wide and spans Y 1.10 to 1.76, like the cab
        // outline.
        return TruckModels.Assemble(0, new TruckStats("Rustbucket", 150, 6.5f, 0.8f, 0.3f, 1350), mesh, paint,
            "A light farm pickup: quick off the line and nimble, but it folds like paper.",
            TruckKit.Wheel("Rustbucket wheel", r, ww, new Color(0.75f, 0.72f, 0.66f), 5, 0.025f), r, ww, wheels,
            new[] { (new Vector3(0, 0.74f, 0), new Vector3(1.94f, 0.76f, 5.3f)), (new Vector3(0, 1.43f, -0.56f), new Vector3(1.72f, 0.66f, 1.3f)) });
    }
}
