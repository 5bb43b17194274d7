namespace Smashyard.Engine.Objects;

/// <summary>
/// The behaviours that receive one message, in registration order. Leaving the list only clears the
/// behaviour's membership bit; the slot is dropped when the list is compacted after the pass, so a
/// behaviour may switch itself or others off (and on again) while the list is being walked, and is
/// never called twice in one pass.
/// </summary>
internal sealed class BehaviourList
{
    private readonly ObjectFlags member, inArray;
    private Behaviour[] items = new Behaviour[64];
    private int count;
    private bool holes;

    public BehaviourList(int slot)
    {
        member = (ObjectFlags)((int)ObjectFlags.InList0 << slot);
        inArray = (ObjectFlags)((int)ObjectFlags.InArray0 << slot);
    }

    public int Count => count;
    public ObjectFlags MemberFlag => member;
    public Behaviour this[int i] => items[i];

    /// <summary>The slots held now; a span, so a walk over it needs no bounds checks.</summary>
    public ReadOnlySpan<Behaviour> Snapshot => new(items, 0, count);

    /// <summary>The slot whose message is being sent, so a pass knows which behaviour threw.</summary>
    public int Cursor;

    public void Add(Behaviour b)
    {
        if ((b.flags & member) != 0) return;
        b.flags |= member;
        if ((b.flags & inArray) != 0) return; // still holds its old slot: it goes on from there
        b.flags |= inArray;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        if ((b.flags & member) == 0) return;
        b.flags &= ~member;
        holes = true;
    }

    public void Compact()
    {
        if (!holes) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if ((b.flags & member) == 0)
            {
                b.flags &= ~inArray;
                continue;
            }
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }
}
