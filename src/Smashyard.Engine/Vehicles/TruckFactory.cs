using System.Numerics;
using Smashyard.Engine.Physics;

namespace Smashyard.Engine.Vehicles;

/// <summary>Builds a truck object tree from a blueprint: body, colliders, wheels, rigidbody and controller.</summary>
public static class TruckFactory
{
    /// <summary>
    /// Root (Rigidbody, TruckController) with children "Body" (the body mesh, its own copy), "Colliders" (one
    /// box each) and "Wheels" (one TruckWheel each, its visual wheel under it as "Model").
    /// </summary>
    public static GameObject Build(TruckBlueprint bp, Action<TruckController>? configure = null)
    {
        var root = new GameObject(bp.name);
        var boxes = bp.colliderBoxes.Length > 0 ? bp.colliderBoxes : new[] { (new Vector3(0, 1.1f, 0), new Vector3(2.2f, 1.2f, 4.6f)) };

        var bodyGo = new GameObject("Body");
        bodyGo.transform.SetParent(root.transform, false);
        // Every truck dents its own copy; a model without vertices yet shows its collision boxes.
        var bodyMesh = bp.body is { vertexCount: > 0 } m ? MeshPrimitives.Clone(m) : MeshPrimitives.Boxes(boxes, 6, bp.name + " body");
        bodyMesh.isDynamic = true;
        var filter = bodyGo.AddComponent<MeshFilter>();
        filter.mesh = bodyMesh;
        bodyGo.AddComponent<MeshRenderer>(r => r.material = bp.bodyMaterial ?? new Material("paint", Color.red));

        var colliders = new GameObject("Colliders");
        colliders.transform.SetParent(root.transform, false);
        for (int i = 0; i < boxes.Length; i++)
        {
            var (c, s) = boxes[i];
            var go = new GameObject("Box" + i);
            go.transform.SetParent(colliders.transform, false);
            go.AddComponent<BoxCollider>(b => { b.center = c; b.size = s; });
        }

        var wheelsGo = new GameObject("Wheels");
        wheelsGo.transform.SetParent(root.transform, false);
        var wheelMesh = bp.wheel is { vertexCount: > 0 } wm ? bp.wheel : MeshPrimitives.Cylinder(bp.wheelRadius, bp.wheelWidth);
        var wheelMaterial = bp.wheelMaterial ?? new Material("tyre", new Color(0.08f, 0.08f, 0.08f));
        // Extra rear axles (a hauler's third) go on as RL2/RR2, RL3/RR3, ...
        var positions = bp.wheelPositions.Length >= 2 ? bp.wheelPositions : DefaultWheels(bp.wheelRadius);
        for (int i = 0; i < positions.Length; i++)
        {
            var wgo = new GameObject("Wheel" + WheelName(i));
            wgo.transform.SetParent(wheelsGo.transform, false);
            wgo.transform.localPosition = positions[i];
            var model = new GameObject("Model");
            model.transform.SetParent(wgo.transform, false);
            model.AddComponent<MeshFilter>().mesh = wheelMesh;
            model.AddComponent<MeshRenderer>(r => r.material = wheelMaterial);
            int index = i;
            wgo.AddComponent<TruckWheel>(w =>
            {
                w.radius = bp.wheelRadius;
                w.width = bp.wheelWidth;
                w.suspensionDistance = MathF.Max(0.2f, bp.wheelRadius * 0.8f);
                w.steer = index < 2;
                w.drive = true;
                w.handbrake = index >= 2;
                w.wheelModel = model.transform;
            });
        }

        // Centre of mass low, near the axles: a heavy chassis keeps the truck on its wheels in hard turns.
        float axleHeight = 0f;
        foreach (var p in positions) axleHeight += p.Y;
        axleHeight /= positions.Length;
        float comZ = 0f;
        foreach (var p in positions) comZ += p.Z;
        comZ /= positions.Length;
        var com = bp.centerOfMass ?? new Vector3(0, axleHeight * 0.8f, comZ);
        root.AddComponent<Rigidbody>(r =>
        {
            r.mass = bp.massKg;
            r.drag = 0f;
            r.angularDrag = 0.3f;
            r.centerOfMass = com;
        });
        root.AddComponent<TruckController>(t =>
        {
            t.topSpeedKmh = bp.topSpeedKmh;
            t.secondsTo90Percent = bp.secondsTo90Percent;
            t.handling = Math.Clamp(bp.handling, 0f, 1f);
            t.bodyMeshFilter = filter;
            configure?.Invoke(t);
        });
        return root;
    }

    /// <summary>FL, FR, RL, RR, then RL2, RR2, ... for further rear axles.</summary>
    public static string WheelName(int index)
    {
        if (index < 4) return index switch { 0 => "FL", 1 => "FR", 2 => "RL", _ => "RR" };
        int axle = index / 2;
        return (index % 2 == 0 ? "RL" : "RR") + axle;
    }

    private static Vector3[] DefaultWheels(float r) => new[]
    {
        new Vector3(-1, r, -1.5f), new Vector3(1, r, -1.5f), new Vector3(-1, r, 1.5f), new Vector3(1, r, 1.5f),
    };
}
