// Placeholder until the owning branch lands; replaced at merge.
using Smashyard.Engine;

namespace Smashyard.Game;

public sealed class FailScript : Behaviour
{
}
