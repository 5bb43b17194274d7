// Placeholder until the owning branch lands; replaced at merge.
using Smashyard.Engine;

namespace Smashyard.Game;

public sealed class AutopilotWaypoint : Behaviour
{
    public int order;
    public float radius = 6f;
}
