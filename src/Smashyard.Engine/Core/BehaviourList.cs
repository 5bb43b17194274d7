namespace Smashyard.Engine;

/// <summary>
/// The behaviours that receive one message, in registration order. Removal leaves a hole that is closed
/// after the pass, so a behaviour may switch itself or others off while the list is being walked.
/// </summary>
internal sealed class BehaviourList
{
    private readonly int slot;
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private bool holes;

    public BehaviourList(int slot) { this.slot = slot; }

    public int Count => count;
    public Behaviour? this[int i] => items[i];

    public void Add(Behaviour b)
    {
        if (b.listIndex[slot] >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        b.listIndex[slot] = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.listIndex[slot];
        if (i < 0) return;
        items[i] = null;
        b.listIndex[slot] = -1;
        holes = true;
    }

    public void Compact()
    {
        if (!holes) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            b.listIndex[slot] = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }
}
