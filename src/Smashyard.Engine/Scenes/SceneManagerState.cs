/*
 * Keeps a list of named scene builders and replaces the active scene with a newly built one on
 * request. LoadScene and LoadSceneAsync only record a request; ApplyPending carries requests out
 * through Load, which destroys the old roots, makes the new scene active and runs its builder.
 * Roots moved to Persistent outlive this, because Load destroys only those of Active.
 */
namespace Smashyard.Engine.Scenes;

/// <summary>The scene catalog and scene changes of one game. Loads take effect at the start of the next frame.</summary>
public sealed class SceneManagerState
{
    private readonly GameContext ctx;
    private readonly List<(string Name, Action<Scene> Build)> catalog = new();
    private readonly List<AsyncOperation> asyncOps = new();
    /// <summary>
    /// Build index of the requested load, or -1 for none. There is one slot, so the last LoadScene
    /// before ApplyPending wins.
    /// </summary>
    private int pendingSync = -1;
    private Scene? buildTarget;

    internal SceneManagerState(GameContext ctx)
    {
        this.ctx = ctx;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        Active = new Scene("", -1);
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public int Count => catalog.Count;
    public int LoadsCompleted { get; private set; }
    public IEnumerable<string> Names => catalog.Select(c => c.Name);

    /// <summary>Adds a scene at the next build position.</summary>
    public void Register(string name, Action<Scene> build) => catalog.Add((name, build));

    /// <summary>
    /// Gives -1 for an unknown name; of duplicate names the first registered is found, and later
    /// ones are reachable by index only.
    /// </summary>
    public int IndexOf(string name) => catalog.FindIndex(c => c.Name == name);
    public string? NameAt(int index) => index >= 0 && index < catalog.Count ? catalog[index].Name : null;

    internal void AddRoot(GameObject go, Scene? scene = null)
    {
        scene ??= buildTarget ?? Active;
        go.sceneField = scene;
        scene.roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        go.sceneField?.roots.Remove(go);
        go.sceneField = null;
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.sceneField == Persistent) return;
        // Must come before AddRoot, which overwrites the sceneField that RemoveRoot uses to find
        // the old list.
        RemoveRoot(root);
        AddRoot(root, Persistent);
    }

    public void LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { ctx.Log.Write(LogLevel.Error, $"Scene '{name}' couldn't be loaded because it is not in the scene list."); return; }
        pendingSync = i;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= catalog.Count) { ctx.Log.Write(LogLevel.Error, $"Scene with build index {buildIndex} couldn't be loaded: there is no such position."); return; }
        pendingSync = buildIndex;
    }

    public AsyncOperation LoadSceneAsync(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            ctx.Log.Write(LogLevel.Error, $"Scene '{name}' couldn't be loaded because it is not in the scene list.");
            // Not added to asyncOps, so ApplyPending neither advances nor completes it.
            return new AsyncOperation(-1, 0) { Failed = true };
        }
        return LoadSceneAsync(i);
    }

    public AsyncOperation LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= catalog.Count)
        {
            ctx.Log.Write(LogLevel.Error, $"Scene with build index {buildIndex} couldn't be loaded: there is no such position.");
            return new AsyncOperation(-1, 0) { Failed = true };
        }
        var op = new AsyncOperation(buildIndex, ctx.Options.AsyncLoadSeconds);
        asyncOps.Add(op);
        return op;
    }

    /// <summary>Frame step 1: requested loads take effect.</summary>
    internal void ApplyPending(float unscaledDelta)
    {
        if (pendingSync >= 0)
        {
            int i = pendingSync;
            // Cleared before Load, so that a LoadScene call made by the builder is kept for the
            // next frame.
            pendingSync = -1;
            Load(i);
        }
        for (int k = 0; k < asyncOps.Count; k++)
        {
            var op = asyncOps[k];
            op.Elapsed += unscaledDelta;
            // With a Duration of 2 and 0.5 elapsed this gives 0.225; a zero duration skips the
            // division and goes straight to 0.9.
            op.progress = op.Duration <= 0 ? 0.9f : MathF.Min(0.9f, 0.9f * op.Elapsed / op.Duration);
            // An operation held back by allowSceneActivation stays listed at 0.9 without blocking
            // those behind it.
            if (op.Elapsed < op.Duration || !op.allowSceneActivation) continue;
            asyncOps.RemoveAt(k);
            Load(op.SceneIndex);
            // Runs after Load, so completed handlers already see the new scene as Active.
            op.Complete();
            break; // one activation per frame; a second one waits for the next frame
        }
    }

    private void Load(int index)
    {
        var (name, build) = catalog[index];
        var old = Active;
        // A copy, so the loop holds even if destroying a root takes it out of old.roots.
        var roots = old.roots.ToArray();
        foreach (var r in roots) ctx.Objects.DestroyNow(r);
        old.isLoaded = false;
        Replays.Replays.Of(ctx).SceneBuilding(ctx, name);
        var scene = new Scene(name, index);
        Active = scene;
        ctx.Log.Write(LogLevel.Info, $"Scene '{name}' loaded (build position {index}).");
        ctx.Objects.BeginBuild();
        buildTarget = scene;
        // A builder that throws is only logged: the scene stays active with whatever was built,
        // and the load still counts.
        try { build(scene); }
        catch (Exception e) { ctx.Log.Write(LogLevel.Error, $"Building scene '{name}' failed: {e}"); }
        finally
        {
            buildTarget = null;
            ctx.Objects.EndBuild();
        }
        LoadsCompleted++;
    }
}
