using System.Numerics;

namespace Smashyard.Game;

/// <summary>
/// Points the player's guide arrow (<see cref="playerController"/>) along a race or stunt route: at the next of the
/// level's waypoints (the gates, the ramps, the finish) the truck has not passed yet. A waypoint counts as passed
/// within its radius or once the truck is level with it, so a wide line never leaves the arrow pointing back.
/// </summary>
public sealed class RouteGuide : Behaviour
{
    public AutopilotWaypoint[] waypoints = Array.Empty<AutopilotWaypoint>();
    /// <summary>The waypoint the arrow points at now; past the last one the arrow hides.</summary>
    public int next { get; private set; }

    private playerController? guide;
    private GameObject? aim;

    protected override void Start()
    {
        waypoints = waypoints.OrderBy(w => w.order).ToArray();
        aim = new GameObject("RouteGuideAim");
        aim.transform.SetParent(transform, false);
    }

    protected override void Update()
    {
        if (guide == null || !guide.isActiveAndEnabled)
        {
            guide = GameObject.FindWithTag(CombatTags.Player)?.GetComponent<playerController>();
            if (guide == null) return;
        }
        var here = guide.transform.position;
        while (next < waypoints.Length && Passed(here, next)) next++;
        if (next >= waypoints.Length || aim == null)
        {
            guide.target = null;
            return;
        }
        // Aimed level with the arrow, so it turns flat instead of pointing into the ground.
        var at = waypoints[next].transform.position;
        float height = guide.arrow != null ? guide.arrow.transform.position.Y : here.Y;
        aim.transform.position = new Vector3(at.X, height, at.Z);
        guide.target = aim.transform;
    }

    private bool Passed(Vector3 here, int i)
    {
        var w = waypoints[i];
        var p = Flat(w.transform.position);
        var h = Flat(here);
        if (Vector3.Distance(h, p) < w.radius) return true;
        if (i == 0) return false;
        var along = p - Flat(waypoints[i - 1].transform.position);
        return along.LengthSquared() > 1e-4f && Vector3.Dot(h - p, along) > 0f;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
