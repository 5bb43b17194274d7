using LiteNetLib;

namespace Smashyard.Net.Client;

/// <summary>Messages held back until their time: an added delay on the line, for tests of a slow connection.</summary>
internal sealed class DelayQueue
{
    internal readonly record struct Item(double Due, byte[] Data, int Length, byte Channel, DeliveryMethod Method);

    private readonly Queue<Item> items = new();

    public void Add(double due, ReadOnlySpan<byte> data, byte channel, DeliveryMethod method) =>
        items.Enqueue(new Item(due, data.ToArray(), data.Length, channel, method));

    public bool TryTake(double now, out Item item)
    {
        if (items.TryPeek(out item) && item.Due <= now)
        {
            items.Dequeue();
            return true;
        }
        return false;
    }

    public void Clear() => items.Clear();
}
