// Placeholder until the owning branch lands; replaced at merge.
using Smashyard.Engine;

namespace Smashyard.Game;

/// <summary>The tug-of-war position map, enabled by the HUD when a pull starts.</summary>
public class CheckPointMap : Behaviour
{
}
