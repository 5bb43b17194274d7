/*
 * Builds a closed garage room far from the origin and hands back the objects a caller needs to
 * stage a truck in it. Build does all the work once: it raises the walls and lamps through Wall
 * and plain game objects, puts a rotating turntable in the middle, makes one repainted truck per
 * entry of the list, and adds a camera whose path comes from Orbit. The trucks and the camera are
 * left inactive and the animation does not start by itself, so the caller has to activate one of
 * Shows and Camera, then play CameraAnimation.
 */
using System.Numerics;

namespace Smashyard.Game.Content;

/// <summary>
/// The garage of the wave cut-scene, away from the arena: a lit bay with a turntable, one truck for show per
/// cut-scene (all hidden until their turn), and a camera that circles the truck for the cut-scene's ten seconds.
/// </summary>
public sealed class GarageSet
{
    public static readonly Vector3 Origin = new(0, 0, -400);

    public required GameObject Root { get; init; }
    public required GameObject Camera { get; init; }
    public required Animation CameraAnimation { get; init; }
    /// <summary>One display per truck number given, in order; each hidden.</summary>
    public required GameObject[] Shows { get; init; }
    /// <summary>The turntable (shown with the truck by the free-mode variant).</summary>
    public required GameObject Turntable { get; init; }

    public static GarageSet Build(GameObject parent, IReadOnlyList<int> trucks)
    {
        var root = new GameObject("GarageSet");
        root.transform.SetParent(parent.transform, false);
        root.transform.localPosition = Origin;
        Wall(root, "GarageFloor", new Vector3(0, -0.2f, 0), new Vector3(40, 0.4f, 40), new Color(0.26f, 0.27f, 0.3f));
        Wall(root, "GarageBackWall", new Vector3(0, 7, -14), new Vector3(40, 14, 0.6f), new Color(0.42f, 0.36f, 0.3f));
        Wall(root, "GarageFrontWall", new Vector3(0, 7, 16), new Vector3(40, 14, 0.6f), new Color(0.36f, 0.33f, 0.3f));
        Wall(root, "GarageLeftWall", new Vector3(-16, 7, 0), new Vector3(0.6f, 14, 32), new Color(0.36f, 0.33f, 0.3f));
        Wall(root, "GarageRightWall", new Vector3(16, 7, 0), new Vector3(0.6f, 14, 32), new Color(0.36f, 0.33f, 0.3f));
        // The stripes overlap their walls and stand about 0.3 proud of them: this one reaches z =
        // -13.4 while the wall's face is at -13.7. Level faces would flicker.
        Wall(root, "GarageStripe", new Vector3(0, 4, -13.6f), new Vector3(40, 1.2f, 0.4f), new Color(0.95f, 0.62f, 0.1f));
        Wall(root, "GarageDoorStripe", new Vector3(0, 4, 15.6f), new Vector3(40, 1.2f, 0.4f), new Color(0.85f, 0.12f, 0.08f));
        for (int i = 0; i < 3; i++)
        {
            var lamp = new GameObject("GarageLamp " + i);
            lamp.transform.SetParent(root.transform, false);
            lamp.transform.localPosition = new Vector3(-8 + 8 * i, 10, 2);
            lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 24; l.intensity = 1.5f; l.color = new Color(1f, 0.85f, 0.6f); });
        }
        // The size is zero because Wall ignores it when a mesh is passed.
        var table = Wall(root, "GarageTurntable", new Vector3(0, 0.25f, 0), Vector3.Zero, new Color(0.2f, 0.21f, 0.24f), MeshPrimitives.Disc(5.5f, 0.5f));
        table.AddComponent<SimpleRotate>();

        var shows = new GameObject[trucks.Count];
        for (int i = 0; i < shows.Length; i++)
        {
            var model = OpponentLivery.Model(trucks[i]);
            // The repaint works on a clone, so the model's own body mesh keeps its paint, and a
            // truck number listed twice can still get two colours.
            var body = MeshPrimitives.Clone(model.Body);
            // Paint follows the position in the list, not the truck number, and starts over when
            // the list is longer than Paints.
            OpponentLivery.RepaintMesh(body, model.PaintColor, OpponentLivery.Paints[i % OpponentLivery.Paints.Length]);
            var show = GarageMeshes.DisplayTruck($"GarageTruck {i} ({model.Stats.Name})", model, table, body);
            show.transform.localPosition = new Vector3(0, 0.25f, 0);
            show.SetActive(false);
            shows[i] = show;
        }

        var cam = new GameObject("GarageCamera");
        cam.transform.SetParent(root.transform, false);
        cam.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 50;
            c.depth = 5;
            c.farClipPlane = 80f;
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = new Color(0.1f, 0.1f, 0.12f);
        });
        var anim = cam.AddComponent<Animation>(a =>
        {
            a.playAutomatically = false;
            a.clip = Orbit(GarageCutSceneSeconds);
        });
        // Puts the camera on the first key now, so it is already in place if it is activated
        // before the animation plays.
        var start = anim.clip!.SamplePosition(0);
        cam.transform.SetLocalPositionAndRotation(start, anim.clip.SampleRotation(0));
        cam.SetActive(false);
        return new GarageSet { Root = root, Camera = cam, CameraAnimation = anim, Shows = shows, Turntable = table };
    }

    /// <summary>
    /// Sets the spacing of the keys: 10 seconds over 20 intervals gives one every 0.5 seconds.
    /// </summary>
    private const float GarageCutSceneSeconds = 10f;

    /// <summary>Half a turn round the turntable, closing in and dropping a little, always looking at the truck.</summary>
    private static AnimationClip Orbit(float seconds)
    {
        var clip = new AnimationClip("garage orbit") { interpolation = AnimationInterpolation.Linear };
        var look = new Vector3(0, 1.1f, 0);
        const int keys = 21;
        for (int k = 0; k < keys; k++)
        {
            // Dividing by keys - 1 makes f run from 0 to exactly 1, so the last key lands on the
            // clip's end.
            float f = k / (float)(keys - 1);
            // The angle goes from 27 to 126 degrees, a sweep of 99, while the radius shrinks from
            // 10.5 to 7.5, which stays inside the side walls at 16.
            float a = MathF.PI * (0.15f + 0.55f * f);
            float r = 10.5f - 3f * f;
            var p = new Vector3(MathF.Cos(a) * r, 3.6f - 1.2f * f, MathF.Sin(a) * r);
            clip.AddPosition(f * seconds, p);
            clip.AddRotation(f * seconds, MathUtil.LookRotation(look - p, Vector3.UnitY));
        }
        return clip;
    }

    private static GameObject Wall(GameObject parent, string name, Vector3 at, Vector3 size, Color color, Mesh? mesh = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().mesh = mesh ?? MeshPrimitives.Box(size);
        go.AddComponent<MeshRenderer>(r => r.material = new Material(name, color) { glossiness = 0.2f });
        return go;
    }
}
