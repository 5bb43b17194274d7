namespace Smashyard.Game;

/// <summary>A house ad's load in progress: it finishes after the provider's delay of loop real time.</summary>
internal sealed class OfflineLoad
{
    private float left = -1f;

    public bool IsLoading => left >= 0f;
    public void Start(float delay) => left = delay;
    public void Cancel() => left = -1f;

    /// <summary>Advances the load; true in the step in which it finishes.</summary>
    public bool Finished(float dt)
    {
        if (left < 0f) return false;
        left -= dt;
        if (left > 0f) return false;
        left = -1f;
        return true;
    }
}
