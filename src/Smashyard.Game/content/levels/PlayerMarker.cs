using System.Numerics;

namespace Smashyard.Game.Content;

/// <summary>A bright chevron that floats and turns above the player's truck, so it is found at a glance.</summary>
public sealed class PlayerMarker : Behaviour
{
    public const float Height = 3.4f;
    private float t;

    public static GameObject Attach(GameObject truck)
    {
        var go = new GameObject("PlayerMarker");
        go.transform.SetParent(truck.transform, false);
        go.transform.localPosition = new Vector3(0, Height, 0);
        var colour = new Color(0.35f, 1f, 0.3f);
        var mesh = MeshPrimitives.Box(new Vector3(0.42f, 0.42f, 0.42f));
        var gem = new GameObject("Gem");
        gem.transform.SetParent(go.transform, false);
        gem.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 0, 1)), MathF.Atan(MathF.Sqrt(2f)));
        gem.AddComponent<MeshFilter>().mesh = mesh;
        gem.AddComponent<MeshRenderer>(r =>
        {
            r.material = new Material("player marker", colour) { emission = colour * 0.9f, glossiness = 0.6f };
            r.castShadows = false;
        });
        go.AddComponent<PlayerMarker>();
        return go;
    }

    protected override void LateUpdate()
    {
        t += Time.deltaTime;
        // Stays upright over the truck whatever the truck does, bobbing a little.
        var parent = transform.parent;
        if (parent is null) return;
        transform.position = parent.position + new Vector3(0, Height + 0.25f * MathF.Sin(t * 3f), 0);
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 2f);
    }
}
