/*
 * Models the stock car as a low extruded body with a sloping cab on top, then dresses it with
 * stripes, numbers, a wing and bumpers. The two outlines are kept in variables because the glass
 * and the top stripes are derived from their points, so those follow when a point moves. Other
 * parts use fixed coordinates and do not. The finished mesh is passed to TruckModels.Assemble with
 * the wheel, stats and boxes.
 */
using System.Numerics;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>Truck 1: a long, low stock car with a fastback, racing stripes and a rear wing.</summary>
internal static class StockCar
{
    public static TruckModel Build()
    {
        // The sill at 0.3 lies below the axle at 0.37, so Arch clamps its start angle to 0 and the
        // flares begin level with the axle.
        const float r = 0.37f, ww = 0.3f, side = 0.98f, sill = 0.3f;
        var paint = new Color(0.1f, 0.33f, 0.82f);
        var livery = new TruckLivery { Paint = paint, RustAmount = 0.08f, Seed = 23, GrimeHeight = 0.6f };
        var wheels = new[] { new Vector3(-0.83f, r, -1.42f), new Vector3(0.83f, r, -1.42f), new Vector3(-0.83f, r, 1.42f), new Vector3(0.83f, r, 1.42f) };
        var b = new MeshBuilder(8192);
        var body = livery.Shade;
        Color Steel(Vector3 p, Vector3 n) => livery.Weather(TruckKit.BlackSteel, p);
        var ink = TruckKit.BlackSteel;
        var stripe = TruckKit.White;

        // (Z, Y) points from nose to tail. The stripes below pick segments by index, 1 to 2 for
        // the hood and 3 to 4 for the trunk, so inserting a point here shifts them.
        var lower = new[] { new Vector2(-2.45f, 0.62f), new Vector2(-2.36f, 0.8f), new Vector2(-1.0f, 0.88f), new Vector2(1.55f, 0.9f), new Vector2(2.32f, 0.93f), new Vector2(2.45f, 0.7f) };
        b.Extrude(-side, side, lower, sill, TruckKit.Spacing, body);
        // The back falls from 1.35 to 0.9 over almost a metre, which makes the fastback; its base
        // follows the lower body's slight rise from 0.88 to 0.9.
        var cab = new[] { new Vector2(-0.98f, 0.88f), new Vector2(-0.2f, 1.33f), new Vector2(0.55f, 1.35f), new Vector2(1.52f, 0.9f) };
        b.Extrude(-0.8f, 0.8f, cab, 0.88f, TruckKit.Spacing, body, bottom: false);
        // Side glass runs from Z -0.14 to 0.45; minus one pillar of 0.1, each of the two windows
        // is 0.245 long.
        TruckKit.Glasshouse(b, cab, 0.8f, 2, 0.1f);
        foreach (float x in new[] { -0.24f, 0.24f })
        {
            // Points must go front to rear. TopStripe derives its normal from that direction, and
            // swapping them would point it down and sink the stripe under the panel.
            TruckKit.TopStripe(b, lower[1], lower[2], x, 0.2f, stripe);
            TruckKit.TopStripe(b, cab[1], cab[2], x, 0.2f, stripe);
            TruckKit.TopStripe(b, lower[3], lower[4], x, 0.2f, stripe);
        }
        foreach (float s in new[] { -1f, 1f })
        {
            TruckKit.Stripe(b, s * side, 0.5f, 0.12f, -2.3f, 2.3f, new Color(0.95f, 0.45f, 0.05f));
            // right is -Z on the right side and +Z on the left, so the figure reads correctly from
            // outside on both. The disc sits two decal layers up, above the orange stripe it
            // crosses.
            TruckKit.Roundel(b, new Vector3(s * side, 0.62f, -0.1f), new Vector3(0, 0, -s), Vector3.UnitY, new Vector3(s, 0, 0), 0.26f, 3, ink);
            TruckKit.Lamp(b, new Vector3(s * 0.7f, 0.7f, -2.46f), new Vector3(0.34f, 0.14f, 0.05f), TruckKit.HeadLamp);
            TruckKit.Lamp(b, new Vector3(s * 0.72f, 0.78f, 2.47f), new Vector3(0.36f, 0.12f, 0.05f), TruckKit.TailLamp);
            // side exhaust under the doors
            b.Tube(new Vector3(s * (side + 0.05f), 0.36f, -0.8f), new Vector3(s * (side + 0.05f), 0.36f, 0.6f), 0.06f, 10, (p, n) => TruckKit.Chrome * 0.85f);
            // wing posts
            b.Box(new Vector3(s * 0.6f, 1.04f, 2.3f), new Vector3(0.06f, 0.22f, 0.14f), TruckKit.Spacing, Steel);
        }
        // Here up is -X, so the roof number reads upright from the car's right side.
        TruckKit.Roundel(b, new Vector3(0, 1.345f, 0.18f), new Vector3(0, 0, -1), -Vector3.UnitX, Vector3.UnitY, 0.34f, 3, ink);
        // The underside, 1.17 - 0.02 = 1.15, rests on the post tops at 1.04 + 0.11 = 1.15; moving
        // the wing means resizing the posts.
        b.Box(new Vector3(0, 1.17f, 2.33f), new Vector3(1.9f, 0.04f, 0.32f), TruckKit.Spacing, body);
        foreach (float s in new[] { -1f, 1f })
            b.Box(new Vector3(s * 0.96f, 1.1f, 2.33f), new Vector3(0.03f, 0.2f, 0.4f), TruckKit.Spacing, Steel);
        // Vertical bands 0.08 wide: X 0.04 gives index 25, odd and so grey, while X 0.1 gives 26,
        // even and so black steel.
        TruckKit.Decal(b, new Vector3(0, 0.5f, -2.45f), Vector3.UnitX, Vector3.UnitY, 1.0f, 0.18f, -Vector3.UnitZ,
            (p, n) => ((int)MathF.Floor((p.X + 2f) / 0.08f) & 1) == 0 ? TruckKit.BlackSteel : new Color(0.25f, 0.25f, 0.27f));
        // push bar in front, a plain steel bumper behind
        b.Tube(new Vector3(-0.9f, 0.42f, -2.6f), new Vector3(0.9f, 0.42f, -2.6f), 0.07f, 10, Steel);
        b.Tube(new Vector3(-0.9f, 0.66f, -2.58f), new Vector3(0.9f, 0.66f, -2.58f), 0.05f, 10, Steel);
        // The uprights lean from Z -2.6 to -2.58 to meet both crossbars, and pass them by 0.06
        // below and 0.04 above.
        foreach (float x in new[] { -0.6f, 0f, 0.6f })
            b.Tube(new Vector3(x, 0.36f, -2.6f), new Vector3(x, 0.7f, -2.58f), 0.045f, 8, Steel);
        b.Box(new Vector3(0, 0.42f, 2.53f), new Vector3(1.96f, 0.18f, 0.18f), TruckKit.Spacing, Steel);
        foreach (var w in wheels)
            TruckKit.Arch(b, w, r, MathF.Sign(w.X) * side, sill, TruckKit.BlackSteel);

        var mesh = b.ToMesh("Stocker body");
        mesh.isDynamic = true;
        // Boxes are (centre, full size), set by hand to follow the outlines: Y 0.3 to 0.9 for the
        // body and 0.87 to 1.33 for the cab.
        return TruckModels.Assemble(1, new TruckStats("Stocker", 175, 7f, 0.7f, 0.35f, 1500), mesh, paint,
            "A gutted oval racer: the fastest thing in the yard, light in the corners and the wallet.",
            TruckKit.Wheel("Stocker wheel", r, ww, new Color(0.2f, 0.2f, 0.22f), 6, 0.012f), r, ww, wheels,
            new[] { (new Vector3(0, 0.6f, 0), new Vector3(1.98f, 0.6f, 5.3f)), (new Vector3(0, 1.1f, 0.3f), new Vector3(1.6f, 0.46f, 2.4f)) });
    }
}
