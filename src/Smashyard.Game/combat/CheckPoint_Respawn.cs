// Placeholder until the owning branch lands; replaced at merge.
using Smashyard.Engine;

namespace Smashyard.Game;

public sealed class CheckPoint_Respawn : Behaviour
{
    public Transform? Respawn_Pos;
    public Transform? vehicle;

    public void assignRespawnPoint(Transform obj) { }
    public void revive() { }
}
