// Placeholder until the owning branch lands; replaced at merge.
using Smashyard.Engine;

namespace Smashyard.Game;

/// <summary>The square radar in a screen corner.</summary>
public class RadarSystem : Behaviour
{
}
