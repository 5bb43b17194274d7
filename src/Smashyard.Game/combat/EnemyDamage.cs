// Placeholder until the owning branch lands; replaced at merge.
namespace Smashyard.Game;

public sealed class EnemyDamage : Behaviour
{
}
