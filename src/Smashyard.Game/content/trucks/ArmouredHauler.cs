/*
 * Builds one truck's body as a single vertex-coloured mesh and passes it to TruckModels.Assemble
 * with its stats, wheel mesh, wheel positions and two boxes. Coordinates are metres with the front
 * at negative Z and the wheels standing on y = 0. Parts go into one MeshBuilder, whose Placement
 * is changed only for the ram and must be back at identity before later parts are added. Paint
 * functions run as each vertex is added and receive its placed position and normal.
 */
using System.Numerics;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>Truck 5: a six-wheeled armoured hauler: a cab-over with slit windows, a ram and a plated cargo box.</summary>
internal static class ArmouredHauler
{
    public static TruckModel Build()
    {
        const float r = 0.6f, ww = 0.46f, side = 1.25f, sill = 0.7f;
        var paint = new Color(0.3f, 0.33f, 0.35f);
        var livery = new TruckLivery { Paint = paint, RustAmount = 0.2f, Seed = 67, GrimeHeight = 1.2f };
        var wheels = new[]
        {
            new Vector3(-1.02f, r, -2.5f), new Vector3(1.02f, r, -2.5f), new Vector3(-1.02f, r, 1.2f), new Vector3(1.02f, r, 1.2f),
            new Vector3(-1.02f, r, 2.5f), new Vector3(1.02f, r, 2.5f),
        };
        var b = new MeshBuilder(16384);
        var body = livery.Shade;
        Color Steel(Vector3 p, Vector3 n) => livery.Weather(TruckKit.BlackSteel, p);
        // plate seams every 0.9 m and rivet rows make the cargo box read as armour
        Color Plate(Vector3 p, Vector3 n)
        {
            // Seams must run along the face, so side faces measure along Z and the others along X.
            // The 10 sets the phase: (-1.0 + 10) / 0.9 is exactly 10, so one seam starts at z =
            // -1.0 and the next at -0.1. A width of 0.04 of a plate is 3.6 cm.
            float u = MathF.Abs(n.X) > 0.5f ? p.Z : p.X;
            float f = (u + 10f) / 0.9f; f -= MathF.Floor(f);
            var c = f < 0.04f ? paint * 0.55f : paint;
            return livery.Weather(c, p);
        }

        // Points are (z, y) from front to rear, the order Extrude needs for its normals to face
        // outward. The last segment forms the back wall down to y = 1.0, and Extrude closes the
        // rest down to the sill.
        var cab = new[] { new Vector2(-3.35f, 1.95f), new Vector2(-3.18f, 2.85f), new Vector2(-1.15f, 3.0f), new Vector2(-1.08f, 1.0f) };
        b.Extrude(-1.2f, 1.2f, cab, sill, TruckKit.Spacing, body);
        // slit windows under armour: a narrow windscreen and one slit per door
        var up = Vector3.Normalize(new Vector3(0, 0.9f, 0.17f));
        // The first cab segment rises 0.9 over 0.17 of depth, so up follows that slope and wn is
        // its outward perpendicular. Change the profile and these two vectors and the window
        // centre must change with it; the centre sits about 1 cm in front of the slope.
        var wn = Vector3.Normalize(new Vector3(0, 0.17f, -0.9f));
        TruckKit.Window(b, new Vector3(0, 2.45f, -3.265f), Vector3.UnitX, up, 2.0f, 0.28f, wn);
        foreach (float s in new[] { -1f, 1f })
        {
            // The first axis flips with s so that it points to the viewer's right on both flanks.
            TruckKit.Window(b, new Vector3(s * 1.2f, 2.5f, -2.4f), new Vector3(0, 0, -s), Vector3.UnitY, 0.9f, 0.22f, new Vector3(s, 0, 0));
            TruckKit.Lamp(b, new Vector3(s * 0.85f, 1.3f, -3.36f), new Vector3(0.3f, 0.18f, 0.05f), TruckKit.HeadLamp);
            TruckKit.Lamp(b, new Vector3(s * 1.0f, 1.0f, 3.56f), new Vector3(0.2f, 0.2f, 0.05f), TruckKit.TailLamp);
            // exhaust stacks behind the cab
            b.Tube(new Vector3(s * 1.05f, 1.3f, -0.98f), new Vector3(s * 1.05f, 3.7f, -0.98f), 0.09f, 12, (p, n) => TruckKit.Chrome * 0.8f);
            // armour skirts over the tandem
            b.Box(new Vector3(s * 1.3f, 1.32f, 1.85f), new Vector3(0.08f, 0.5f, 2.7f), TruckKit.Spacing, (p, n) => livery.Weather(TruckKit.Hazard(p, 0.5f) * 0.9f, p));
            TruckKit.Roundel(b, new Vector3(s * 1.2f, 1.85f, -1.65f), new Vector3(0, 0, -s), Vector3.UnitY, new Vector3(s, 0, 0), 0.3f, 99, TruckKit.BlackSteel);
        }
        // louvred armour over the lower windscreen and the grille
        TruckKit.Decal(b, new Vector3(0, 1.45f, -3.35f), Vector3.UnitX, Vector3.UnitY, 1.6f, 0.8f, -Vector3.UnitZ,
            (p, n) => ((int)MathF.Floor((p.Y - 1f) / 0.1f) & 1) == 0 ? paint * 0.5f : TruckKit.BlackSteel);
        b.Box(new Vector3(0, 1.1f, 1.3f), new Vector3(2.5f, 0.36f, 4.6f), TruckKit.Spacing, Steel);
        // The bottom face is left out because the box rests on the steel chassis below, whose top
        // is also at y = 1.28.
        b.Box(new Vector3(0, 2.3f, 1.3f), new Vector3(2.5f, 2.04f, 4.5f), TruckKit.Spacing, Plate, bottom: false);
        b.Box(new Vector3(0, 0.9f, -2.3f), new Vector3(1.2f, 0.4f, 2.0f), TruckKit.Spacing, Steel);
        // rear doors: a centre seam, hinges and bars
        TruckKit.Decal(b, new Vector3(0, 2.3f, 3.55f), -Vector3.UnitX, Vector3.UnitY, 2.3f, 1.9f, Vector3.UnitZ, (p, n) =>
            MathF.Abs(p.X) < 0.03f || MathF.Abs(MathF.Abs(p.X) - 0.6f) < 0.05f && MathF.Abs(p.Y - 2.3f) < 0.6f ? TruckKit.BlackSteel : livery.Weather(paint * 0.9f, p));
        b.Box(new Vector3(0, 3.36f, 1.3f), new Vector3(2.3f, 0.08f, 4.3f), TruckKit.Spacing, Steel);
        // the ram: a wedge of two plates meeting in a blade
        foreach (float s in new[] { -1f, 1f })
        {
            // Rotation comes first, so each plate turns about its own centre before moving into
            // place. The inner ends meet near x = 0 at about z = -3.98, and the outer ends sweep
            // back to about -3.46.
            b.Placement = Matrix4x4.CreateRotationY(-s * 0.38f) * Matrix4x4.CreateTranslation(s * 0.62f, 0.95f, -3.72f);
            // The normal is already rotated here: the front face has a Z of about -0.93 and the
            // inner end about -0.37, so both pass the -0.3 test and get the stripes.
            b.Box(Vector3.Zero, new Vector3(1.4f, 0.8f, 0.1f), TruckKit.Spacing, (p, n) => livery.Weather(n.Z < -0.3f ? TruckKit.Hazard(p, 0.6f) : TruckKit.BlackSteel, p));
        }
        // Without this reset the mount, hatch, lamps and arches below would inherit the second
        // plate's turn and offset.
        b.Placement = Matrix4x4.Identity;
        b.Box(new Vector3(0, 0.95f, -3.45f), new Vector3(1.8f, 0.4f, 0.3f), TruckKit.Spacing, Steel);
        // roof hatch and spotlights
        b.Box(new Vector3(0, 3.06f, -2.1f), new Vector3(0.7f, 0.12f, 0.7f), TruckKit.Spacing, Steel);
        foreach (float x in new[] { -0.8f, 0.8f })
            TruckKit.Lamp(b, new Vector3(x, 3.1f, -3.0f), new Vector3(0.2f, 0.18f, 0.14f), TruckKit.HeadLamp);
        // The front pair sits under the cab, 1.2 from the centre with its edge at the sill; the
        // rear four sit under the wider chassis, whose underside is at 1.1 - 0.18 = 0.92.
        foreach (var w in wheels)
            TruckKit.Arch(b, w, r, MathF.Sign(w.X) * (w.Z < 0 ? 1.2f : side), w.Z < 0 ? sill : 0.92f, TruckKit.BlackSteel);

        // ToMesh copies the lists into arrays, so parts added to the builder later would be
        // missing. It throws above 65535 vertices; the 16384 given to the builder is only a
        // starting capacity.
        var mesh = b.ToMesh("Juggernaut body");
        mesh.isDynamic = true;
        // Read as centre and size, the two boxes at the end meet at y = 1.4: the lower spans 0.7
        // to 1.4 and the upper 1.4 to 3.12.
        return TruckModels.Assemble(5, new TruckStats("Juggernaut", 100, 14f, 0.2f, 0.95f, 9000), mesh, paint,
            "Six wheels, nine tonnes and a steel ram: the slowest truck here and the last one standing.",
            TruckKit.Wheel("Juggernaut wheel", r, ww, new Color(0.28f, 0.3f, 0.26f), 8, 0.05f), r, ww, wheels,
            new[] { (new Vector3(0, 1.05f, -0.1f), new Vector3(2.5f, 0.7f, 7.2f)), (new Vector3(0, 2.26f, 0.05f), new Vector3(2.5f, 1.72f, 7.0f)) });
    }
}
