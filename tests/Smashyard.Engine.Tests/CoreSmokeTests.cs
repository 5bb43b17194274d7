/*
 * Checks the order of a Behaviour's lifecycle calls, using a probe that logs each call as it
 * comes.
 */
using System.Collections;
using Smashyard.Engine.Testing;

namespace Smashyard.Engine.Tests;

public class CoreSmokeTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> log = new();
        protected override void Awake() => log.Add("Awake");
        protected override void OnEnable() => log.Add("OnEnable");
        protected override void Start() { log.Add("Start"); StartCoroutine(Co()); }
        /// <summary>
        /// Stops logging at 8 entries, so that frames do not flood the list; the other callbacks
        /// log regardless.
        /// </summary>
        protected override void Update() { if (log.Count < 8) log.Add("Update"); }
        protected override void OnDisable() => log.Add("OnDisable");
        protected override void OnDestroy() => log.Add("OnDestroy");
        private IEnumerator Co() { log.Add("co0"); yield return new WaitForSeconds(0.5f); log.Add("co1"); }
    }

    [Fact]
    public void LifecycleRunsInOrder()
    {
        using var g = new HeadlessGame();
        Probe? p = null;
        g.Context.Scenes.Register("S", _ => { p = new GameObject("p").AddComponent<Probe>(); });
        g.LoadScene("S");
        // StartCoroutine runs up to the first yield at once, so co0 comes before the first Update.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "co0", "Update" }, p!.log);
        g.RunSeconds(0.6f);
        Assert.Contains("co1", p.log);
        g.Do(() => EngineObject.Destroy(p.gameObject));
        g.Frames(1);
        Assert.Equal("OnDestroy", p.log[^1]);
        // The object still exists, as reading its log shows, but a destroyed one compares equal to
        // null.
        Assert.True(p == null);
    }
}
