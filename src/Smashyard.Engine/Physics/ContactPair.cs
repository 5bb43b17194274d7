using Jitter2.Dynamics;

namespace Smashyard.Engine.Physics;

/// <summary>Two bodies in contact, over all their shape pairs, with the messages each side receives.</summary>
internal sealed class ContactPair
{
    public PhysicsBody a = null!, b = null!;
    public ulong key;
    public readonly List<Arbiter> arbiters = new(2);
    public readonly Collision forA = new(), forB = new();
    /// <summary>Enter is to be sent after this step.</summary>
    public bool enterPending;
    /// <summary>Enter has been sent (so stay and exit follow).</summary>
    public bool entered;
    /// <summary>Steps left before a lost contact counts as ended; a contact that comes back within them is the same one.</summary>
    public int graceLeft;
}
