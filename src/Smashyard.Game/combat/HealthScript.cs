// Placeholder until the owning branch lands; replaced at merge.
using Smashyard.Engine;

namespace Smashyard.Game;

public sealed class HealthScript : Behaviour
{
    public void Damage(float damage, bool isProbeDamage) { }
    public void UpdateHealth() { }
}
