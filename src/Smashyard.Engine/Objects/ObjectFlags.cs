namespace Smashyard.Engine.Objects;

/// <summary>
/// The lifecycle state of an object or component, in one word. Kept in a single field so a behaviour
/// stays small: the per-frame passes walk thousands of them and their size decides the cache misses.
/// </summary>
[Flags]
internal enum ObjectFlags
{
    None = 0,
    Destroyed = 1 << 0,
    DestroyQueued = 1 << 1,
    Awoken = 1 << 2,
    Live = 1 << 3,
    Disabled = 1 << 4,
    Started = 1 << 5,
    StartQueued = 1 << 6,
    /// <summary>Member of message list n: bit (InList0 &lt;&lt; n).</summary>
    InList0 = 1 << 8,
    /// <summary>Holds a slot in message list n (possibly after leaving it, until the list is compacted): bit (InArray0 &lt;&lt; n).</summary>
    InArray0 = 1 << 12,
    // bits 16 to 22 hold a behaviour's CallbackMask
}
