namespace Smashyard.Game;

/// <summary>
/// A point the autopilot drives through in race and stunt levels (a checkpoint gate, the top of a ramp, the
/// finish), in rising <see cref="order"/>. Level content places them beside its volumes.
/// </summary>
public sealed class AutopilotWaypoint : Behaviour
{
    public int order;
    /// <summary>Counts as passed within this distance, as well as once the truck is level with it.</summary>
    public float radius = 6f;
}
