namespace Smashyard.Net.Server;

/// <summary>A per-peer rate limit: up to <c>burst</c> messages at once, refilled at <c>perSecond</c>.</summary>
public sealed class TokenBucket(double perSecond, double burst)
{
    private readonly double capacity = burst;
    private double tokens = burst;
    private double last = double.NaN;

    public bool TryTake(double now)
    {
        if (double.IsNaN(last)) last = now;
        tokens = Math.Min(capacity, tokens + (now - last) * perSecond);
        last = now;
        if (tokens < 1) return false;
        tokens -= 1;
        return true;
    }
}
