/*
 * Builds a long two-volume body, a low hood in front of a tall box, as one vertex-coloured mesh,
 * then assembles it with stats, a wheel mesh, wheel positions and two boxes. The front is at
 * negative Z and the wheels stand on y = 0. Window, stripe and lamp positions are written out to
 * match the two outlines, so a change to an outline has to be carried through to them by hand.
 * Only the plough uses the builder's Placement, which is reset straight after it.
 */
using System.Numerics;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>Truck 4: a retired school bus with a bolted-on plough: long, tall and heavy.</summary>
internal static class DerbyBus
{
    public static TruckModel Build()
    {
        const float r = 0.55f, ww = 0.4f, side = 1.22f, sill = 0.5f;
        var paint = new Color(0.98f, 0.7f, 0.05f);
        var livery = new TruckLivery { Paint = paint, RustAmount = 0.16f, Seed = 53, GrimeHeight = 1.0f };
        var wheels = new[] { new Vector3(-1.05f, r, -2.6f), new Vector3(1.05f, r, -2.6f), new Vector3(-1.05f, r, 2.6f), new Vector3(1.05f, r, 2.6f) };
        var b = new MeshBuilder(16384);
        var body = livery.Shade;
        var ink = TruckKit.BlackSteel;
        Color Steel(Vector3 p, Vector3 n) => livery.Weather(TruckKit.BlackSteel, p);

        // The hood ends at z = -2.7, 2 cm inside the box that starts at -2.72, and both meet at y
        // = 1.6, so no gap opens below the windscreen.
        var hood = new[] { new Vector2(-3.75f, 1.2f), new Vector2(-3.65f, 1.45f), new Vector2(-2.7f, 1.6f) };
        b.Extrude(-0.92f, 0.92f, hood, sill + 0.2f, TruckKit.Spacing, body);
        var box = new[] { new Vector2(-2.72f, 1.6f), new Vector2(-2.55f, 2.9f), new Vector2(4.12f, 2.96f), new Vector2(4.3f, 2.72f) };
        b.Extrude(-side, side, box, sill, TruckKit.Spacing, body);
        // windscreen in two panes, a window row, the rear emergency door
        var up = Vector3.Normalize(new Vector3(0, 1.3f, 0.17f));
        // Both vectors come from the first box segment, which rises 1.3 over 0.17 of depth; wn is
        // the outward perpendicular. At y = 2.28 that slope lies at z = -2.631, so the panes at
        // -2.636 stand 5 mm proud of it.
        var wn = Vector3.Normalize(new Vector3(0, 0.17f, -1.3f));
        foreach (float x in new[] { -0.58f, 0.58f })
            TruckKit.Window(b, new Vector3(x, 2.28f, -2.636f), Vector3.UnitX, up, 1.0f, 0.9f, wn);
        foreach (float s in new[] { -1f, 1f })
        {
            for (int i = 0; i < 8; i++)
            {
                // Centres run from -2.0 to 3.46 in steps of 0.78, which leaves 16 cm of body
                // between panes 0.62 wide.
                float z = -2.0f + i * 0.78f;
                TruckKit.Window(b, new Vector3(s * side, 2.22f, z), new Vector3(0, 0, -s), Vector3.UnitY, 0.62f, 0.62f, new Vector3(s, 0, 0));
            }
            TruckKit.Stripe(b, s * side, 1.78f, 0.07f, -2.6f, 4.2f, ink);
            TruckKit.Stripe(b, s * side, 1.35f, 0.09f, -2.6f, 4.2f, ink);
            TruckKit.Stripe(b, s * side, 0.95f, 0.09f, -2.6f, 4.2f, ink);
            TruckKit.Roundel(b, new Vector3(s * side, 1.12f, 0.6f), new Vector3(0, 0, -s), Vector3.UnitY, new Vector3(s, 0, 0), 0.3f, 88, ink);
            TruckKit.Lamp(b, new Vector3(s * 0.7f, 1.25f, -3.76f), new Vector3(0.26f, 0.2f, 0.05f), TruckKit.HeadLamp);
            TruckKit.Lamp(b, new Vector3(s * 0.95f, 2.75f, -2.6f), new Vector3(0.24f, 0.18f, 0.1f), TruckKit.Amber);
            TruckKit.Lamp(b, new Vector3(s * 0.95f, 2.7f, 4.32f), new Vector3(0.24f, 0.18f, 0.06f), TruckKit.TailLamp);
            TruckKit.Lamp(b, new Vector3(s * 0.95f, 1.1f, 4.32f), new Vector3(0.2f, 0.2f, 0.05f), TruckKit.TailLamp);
            // Given black steel instead of a lamp colour, this is a dark block centred 10 cm
            // outside the side wall.
            TruckKit.Lamp(b, new Vector3(s * 1.32f, 2.2f, -2.6f), new Vector3(0.06f, 0.36f, 0.22f), TruckKit.BlackSteel);
        }
        TruckKit.Window(b, new Vector3(0, 2.25f, 4.31f), -Vector3.UnitX, Vector3.UnitY, 0.7f, 0.7f, Vector3.UnitZ, 2);
        // The rear wall is at z = 4.3, so the door panel lies 1 cm outside it instead of sharing
        // its plane.
        TruckKit.Decal(b, new Vector3(0, 1.5f, 4.31f), -Vector3.UnitX, Vector3.UnitY, 0.9f, 1.9f, Vector3.UnitZ, TruckKit.Flat(paint * 0.8f));
        TruckKit.Decal(b, new Vector3(0, 0.95f, -3.75f), Vector3.UnitX, Vector3.UnitY, 1.2f, 0.45f, -Vector3.UnitZ,
            (p, n) => ((int)MathF.Floor((p.Y - 0.6f) / 0.075f) & 1) == 0 ? TruckKit.Chrome * 0.8f : ink);
        // the plough: an angled steel blade on two struts, striped like road works
        b.Placement = Matrix4x4.CreateRotationX(-0.35f) * Matrix4x4.CreateTranslation(0, 0.72f, -4.05f);
        // After the tilt the front face has a normal Z of about -0.94 and the top face about
        // -0.34, so the -0.5 limit stripes the front and leaves the top plain steel.
        b.Box(Vector3.Zero, new Vector3(2.5f, 0.7f, 0.12f), TruckKit.Spacing, (p, n) => livery.Weather(n.Z < -0.5f ? TruckKit.Hazard(p, 0.6f) : TruckKit.BlackSteel, p));
        // The struts, rear bumper and arches are given in truck coordinates and would tilt with
        // the blade without this reset.
        b.Placement = Matrix4x4.Identity;
        foreach (float x in new[] { -0.6f, 0.6f })
            b.Box(new Vector3(x, 0.62f, -3.85f), new Vector3(0.14f, 0.14f, 0.4f), TruckKit.Spacing, Steel);
        b.Box(new Vector3(0, 0.55f, 4.4f), new Vector3(2.4f, 0.22f, 0.2f), TruckKit.Spacing, Steel);
        foreach (var w in wheels)
            TruckKit.Arch(b, w, r, MathF.Sign(w.X) * side, sill, TruckKit.BlackSteel);

        // The mesh takes a copy of what the builder holds now, so body parts have to be added
        // above this point.
        var mesh = b.ToMesh("Detention body");
        mesh.isDynamic = true;
        // Read as centre and size, the lower box spans y 0.5 to 1.5 and reaches forward to z =
        // -4.2, over the hood and plough; the upper spans 1.5 to 3.0 and starts at -2.7, by the
        // windscreen.
        return TruckModels.Assemble(4, new TruckStats("Detention", 115, 12f, 0.3f, 0.8f, 6500), mesh, paint,
            "A school bus with a plough welded on: it turns like a ship and hits like a train.",
            TruckKit.Wheel("Detention wheel", r, ww, new Color(0.85f, 0.1f, 0.08f), 10, 0.03f), r, ww, wheels,
            new[] { (new Vector3(0, 1.0f, 0.1f), new Vector3(2.44f, 1.0f, 8.6f)), (new Vector3(0, 2.25f, 0.8f), new Vector3(2.44f, 1.5f, 7.0f)) });
    }
}
