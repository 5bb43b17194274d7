namespace Smashyard.Net.Server;

/// <summary>A per-peer rate limit: up to <c>burst</c> messages (or bytes) at once, refilled at <c>perSecond</c>.</summary>
public sealed class TokenBucket(double perSecond, double burst)
{
    private readonly double capacity = burst;
    private double tokens = burst;
    private double last = double.NaN;

    public bool TryTake(double now, double cost = 1)
    {
        if (double.IsNaN(last)) last = now;
        tokens = Math.Min(capacity, tokens + (now - last) * perSecond);
        last = now;
        // a cost above the burst is let through once the bucket is full, or it could never pass
        if (tokens < Math.Min(cost, capacity)) return false;
        tokens -= cost;
        return true;
    }
}
