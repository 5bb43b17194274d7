namespace Smashyard.Engine.Physics;

/// <summary>
/// The trigger pairs of one step, listed in a fixed order for their messages. The physics engine finds overlaps
/// in the order of its broad-phase hash set, whose hashes are seeded afresh in every process; sorted by the
/// colliders' shape numbers instead, two runs of the same game send the same messages in the same order.
/// </summary>
internal sealed class TriggerPairSet
{
    private static readonly Comparison<TriggerPair> byOrder = TriggerPair.CompareOrder;
    private readonly List<TriggerPair> order = new();
    private readonly HashSet<TriggerPair> members = new();

    public int Count => order.Count;
    public TriggerPair this[int i] => order[i];

    public bool Contains(TriggerPair p) => members.Contains(p);

    public void Add(TriggerPair p)
    {
        if (members.Add(p)) order.Add(p);
    }

    /// <summary>Puts the pairs in message order (no two pairs share both colliders, so the order is total).</summary>
    public void Sort() => order.Sort(byOrder);

    /// <summary>Removes every pair that has <paramref name="col"/> on either side, keeping the others' order.</summary>
    public void RemoveWith(Collider col)
    {
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var p = order[i];
            if (!ReferenceEquals(p.Trigger, col) && !ReferenceEquals(p.Other, col)) continue;
            members.Remove(p);
            order.RemoveAt(i);
        }
    }

    public void Clear()
    {
        order.Clear();
        members.Clear();
    }
}
