namespace Smashyard.Engine.Scenes;

/// <summary>An asynchronous scene load: poll isDone, or yield it from a coroutine.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(int sceneIndex, float duration)
    {
        SceneIndex = sceneIndex;
        Duration = duration;
    }

    internal int SceneIndex { get; }
    internal float Duration { get; }
    internal float Elapsed { get; set; }
    internal bool Failed { get; init; }

    public bool isDone { get; internal set; }
    /// <summary>0 to 0.9 while loading, 0.9 when ready to activate, 1 once done.</summary>
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        progress = 1f;
        completed?.Invoke(this);
    }
}
