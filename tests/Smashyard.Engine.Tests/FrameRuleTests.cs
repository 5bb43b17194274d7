/*
 * Holds the engine's frame loop to its rules by running small scenes in a headless game and
 * counting or logging what their components are told. GameWith builds a scene and runs its load
 * frame, g.Do makes changes between frames, and Frames or RunSeconds then moves the game on;
 * expected counts must therefore include or subtract that load frame. The nested behaviours are
 * the instruments: they write to lists shared with the test, count their updates, or record the
 * frame in which a coroutine got somewhere. Tests that act in the middle of a frame do so from a
 * behaviour's Update or Awake.
 */
using System.Collections;
using Smashyard.Engine.Testing;

namespace Smashyard.Engine.Tests;

/// <summary>The rules of the frame the game relies on: message order, coroutines, activation, destruction, scenes.</summary>
public class FrameRuleTests
{
    /// <summary>
    /// Several recorders can be given the same list, so that the order between objects shows; id
    /// tells them apart. With the default empty id an entry reads ".Update".
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> log = new();
        public string id = "";
        private void Add(string what) => log.Add($"{id}.{what}");
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void FixedUpdate() => Add("FixedUpdate");
        protected override void Update() => Add("Update");
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnGUI() => Add("OnGUI");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
    }

    /// <summary>Runs whatever routine a test hands it and can spawn helpers from its Update.</summary>
    private sealed class Runner : Behaviour
    {
        /// <summary>
        /// Called on every update while it is set; a test that wants a single action clears it from
        /// inside the callback.
        /// </summary>
        public Action<Runner>? onUpdate;
        public int updates;
        protected override void Update()
        {
            updates++;
            onUpdate?.Invoke(this);
        }
    }

    /// <summary>
    /// Builds the scene through the given delegate and returns after its load frame, so components
    /// have woken, started and updated once. The caller owns the game and disposes it. "Other" is
    /// registered as a second scene for the tests that change scenes.
    /// </summary>
    private static HeadlessGame GameWith(Action build, string scene = "S")
    {
        var g = new HeadlessGame();
        g.Context.Scenes.Register(scene, _ => build());
        g.Context.Scenes.Register("Other", _ => new GameObject("other"));
        g.LoadScene(scene);
        return g;
    }

    [Fact]
    public void MessagesRunInFrameOrderObjectByObject()
    {
        var log = new List<string>();
        // A step of 0.02 s is longer than one 1/60 s frame and shorter than two. The second frame
        // brings the total to 0.0333 s, which holds one step and not two.
        using var g = new HeadlessGame(fixedDeltaTime: 0.02f);
        g.Context.Scenes.Register("S", _ =>
        {
            new GameObject("a").AddComponent<Recorder>(r => { r.log = log; r.id = "a"; });
            new GameObject("b").AddComponent<Recorder>(r => { r.log = log; r.id = "b"; });
        });
        g.LoadScene("S"); // 1/60 s: no fixed step yet
        g.Frames(1);      // 2/60 s: the first 0.02 s fixed step
        // Awake and OnEnable come as a pair for one object before the next object wakes. From
        // Start on, each message goes to both objects before the next message begins.
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start",
            "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnGUI", "b.OnGUI",
            "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnGUI", "b.OnGUI",
        }, log);
    }

    /// <summary>
    /// The ways a component can turn up after the scene has started: new, on an object that was
    /// inactive, or disabled until then.
    /// </summary>
    public enum Arrival { AddedInUpdate, ObjectActivatedLater, EnabledLater }

    [Theory]
    [InlineData(Arrival.AddedInUpdate)]
    [InlineData(Arrival.ObjectActivatedLater)]
    [InlineData(Arrival.EnabledLater)]
    public void StartRunsOnceBeforeTheFirstUpdateHoweverAComponentArrives(Arrival arrival)
    {
        var log = new List<string>();
        Recorder? late = null;
        Runner? runner = null;
        using var g = GameWith(() =>
        {
            runner = new GameObject("runner").AddComponent<Runner>();
            // The object is switched off before the component is added, so the recorder has not
            // been woken when the test later activates it.
            if (arrival == Arrival.ObjectActivatedLater)
            {
                var go = new GameObject("late");
                go.SetActive(false);
                late = go.AddComponent<Recorder>(r => r.log = log);
            }
            if (arrival == Arrival.EnabledLater)
                late = new GameObject("late").AddComponent<Recorder>(r => { r.log = log; r.enabled = false; });
        });
        g.Frames(3);
        // The leading dot matters: it keeps ".LateUpdate" and ".FixedUpdate" from counting as an
        // update.
        Assert.DoesNotContain(".Update", string.Concat(log));
        runner!.onUpdate = r =>
        {
            if (arrival == Arrival.AddedInUpdate) late = new GameObject("late").AddComponent<Recorder>(x => x.log = log);
            else if (arrival == Arrival.ObjectActivatedLater) late!.gameObject.SetActive(true);
            else late!.enabled = true;
            // Without this the next frame would act again, and in the AddedInUpdate case would
            // create another recorder writing to the same log.
            r.onUpdate = null;
        };
        g.Frames(3);
        var calls = log.Where(l => l is ".Start" or ".Update").ToList();
        Assert.Equal(".Start", calls[0]);
        Assert.Single(calls, ".Start");
        Assert.Equal(2, calls.Count(c => c == ".Update")); // not in the frame it arrived, then in each of the two after
        Assert.Equal(1, log.Count(l => l == ".Awake"));
    }

    /// <summary>Instantiates a template in its Awake, as a level loader does, and notes what is awake by then.</summary>
    private sealed class Spawner : Behaviour
    {
        public Template? template;
        public List<string> log = new();
        /// <summary>
        /// Both are read from the shared log inside Awake, because once the load has finished the
        /// later object is awake too and the difference is gone.
        /// </summary>
        public bool laterAwakeDuringMine, copyAwakeAfterInstantiate;
        protected override void Awake()
        {
            Instantiate(template!);
            copyAwakeAfterInstantiate = log.Contains("copy.Awake");
            laterAwakeDuringMine = log.Contains("later.Awake");
        }
    }

    [Fact]
    public void AnAwakeThatInstantiatesWakesItsCopyAtOnceAndLeavesTheSceneOrderAlone()
    {
        var log = new List<string>();
        Spawner? spawner = null;
        // The delegate builds the copy when the spawner instantiates the template. The wake order
        // is then spawner, copy, later, although "later" was already due to be built in the same
        // scene.
        var template = new Template("copy", () =>
        {
            var go = new GameObject("copy");
            go.AddComponent<Recorder>(r => { r.log = log; r.id = "copy"; });
            return go;
        });
        using var g = GameWith(() =>
        {
            spawner = new GameObject("spawner").AddComponent<Spawner>(s => { s.template = template; s.log = log; });
            // Built after the spawner: it wakes once the spawner's Awake has finished, and only once.
            new GameObject("later").AddComponent<Recorder>(r => { r.log = log; r.id = "later"; });
        });
        Assert.True(spawner!.copyAwakeAfterInstantiate);
        Assert.False(spawner.laterAwakeDuringMine);
        Assert.Equal(1, log.Count(l => l == "later.Awake"));
        Assert.Equal(1, log.Count(l => l == "copy.Awake"));
    }

    /// <summary>
    /// A behaviour that disturbs the update pass from within. The count and the trail entry come
    /// first and the throw last, so an update that throws is still counted and has already done its
    /// switching.
    /// </summary>
    private sealed class Switcher : Behaviour
    {
        public Behaviour? target;
        public bool toggleSelf, throws;
        public int updates;
        public List<string>? trail;
        protected override void Update()
        {
            updates++;
            trail?.Add(gameObject.name);
            if (target is not null) target.enabled = !target.enabled;
            if (toggleSelf) { enabled = false; enabled = true; }
            if (throws) throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void TheUpdatePassSurvivesThrowsAndSwitchesMadeDuringIt()
    {
        Switcher? thrower = null, toggler = null, self = null, victim = null, after = null;
        using var g = GameWith(() =>
        {
            // The thrower is added first, so the others prove that the pass goes on after an
            // exception. One object carries four switchers, which shows that a throw does not cut
            // off its neighbours on the same object either.
            var go = new GameObject("switches");
            thrower = go.AddComponent<Switcher>(s => s.throws = true);
            victim = new GameObject("victim").AddComponent<Switcher>();
            toggler = go.AddComponent<Switcher>(s => s.target = victim);
            self = go.AddComponent<Switcher>(s => s.toggleSelf = true);
            after = go.AddComponent<Switcher>();
        });
        // the victim (registered before its toggler) ran in the load frame; from then on it is off every
        // other frame, and switched on during a pass it waits for the next one
        int victimBefore = victim!.updates;
        g.Frames(4);
        // Five is the load frame plus the four frames run here; the thrower also logs one error
        // for each of those five updates.
        Assert.Equal(5, thrower!.updates);
        Assert.Equal(5, after!.updates);
        Assert.Equal(5, self!.updates); // switching itself off and on in its Update does not run it twice
        // The toggler flips the victim four times in four frames, so the victim is on for half of
        // them and gains two updates.
        Assert.Equal(victimBefore + 2, victim.updates);
        Assert.Equal(5, g.LogErrors.Count(e => e.Contains("Switcher.Update")));
    }

    // 61 and 62 fillers put the switched-on behaviour's new slot on the list's first growth
    [Theory]
    [InlineData(0)]
    [InlineData(61)]
    [InlineData(62)]
    public void ABehaviourSwitchedBackOnDuringAPassRunsAtItsEndAndItsThrowIsReportedAsItsOwn(int fillers)
    {
        Switcher? waker = null, late = null, after = null;
        var trail = new List<string>();
        using var g = GameWith(() =>
        {
            waker = new GameObject("waker").AddComponent<Switcher>(s => s.trail = trail);
            late = new GameObject("late").AddComponent<Switcher>(s => { s.throws = true; s.trail = trail; });
            var fill = new GameObject("fill");
            // The waker, the late one and the one after add three, so 61 fillers make 64
            // behaviours and 62 make 65.
            for (int i = 0; i < fillers; i++) fill.AddComponent<Switcher>();
            after = new GameObject("after").AddComponent<Switcher>(s => s.trail = trail);
        });
        // Switching it off outside a pass and then running a frame makes the pass forget its old
        // place between waker and after. Switched on again, it gets a new place at the end.
        g.Do(() => late!.enabled = false);
        g.Frames(1); // the pass that skips it drops its slot
        // The late switcher already threw in the load frame, so errors up to here have to be left
        // out of the count.
        int errorsBefore = g.LogErrors.Count();
        g.Do(() => { waker!.target = late; trail.Clear(); });
        // One frame only: in the next one the waker would switch its target off again.
        g.Frames(1);

        Assert.Equal(new[] { "waker", "after", "late" }, trail);
        var errors = g.LogErrors.Skip(errorsBefore).ToList();
        Assert.Single(errors);
        // The error has to name the behaviour that threw and not the waker, whose update switched
        // it on in the same pass.
        Assert.Contains("Switcher.Update on 'late'", errors[0]);
    }

    /// <summary>
    /// Shared by the components of one game through its slot. The count starts at 0 and only rises,
    /// so a refuseAt of -1 matches no construction.
    /// </summary>
    private sealed class Builds { public int count, refuseAt = -1; }

    /// <summary>Counts its constructions in the game's slot and can refuse to be built.</summary>
    private sealed class Built : Behaviour
    {
        public readonly List<int> seen = new();
        public readonly int order;
        public int updates;
        public Built()
        {
            var b = GameContext.Current.Slot<Builds>();
            // Checked before the count goes up, so a refused construction uses no number: with 300
            // built and refuseAt 300 the next one throws, and the one after it gets order 301.
            if (b.count == b.refuseAt) throw new InvalidOperationException("refused");
            order = ++b.count;
        }
        protected override void Update() => updates++;
    }

    [Fact]
    public void EachComponentIsConstructedWhenItIsAddedAndAConstructorThrowReachesTheCaller()
    {
        using var g = GameWith(() => new GameObject("host"));
        var added = g.Do(() =>
        {
            var list = new List<(Built C, int CountAfter)>();
            for (int i = 0; i < 300; i++)
            {
                var c = new GameObject("b" + i).AddComponent<Built>();
                // The count is read straight after the add. Had components been constructed in
                // advance, it would already be higher than this one's order.
                list.Add((c, GameContext.Current.Slot<Builds>().count));
            }
            return list;
        });
        Assert.All(added, a => Assert.Equal(a.CountAfter, a.C.order)); // built at its add, not ahead of it
        Assert.All(added, a => Assert.NotNull(a.C.seen));              // field initialisers ran
        Assert.Equal(300, added.Select(a => a.C).Distinct().Count());
        g.Frames(1);
        Assert.All(added, a => Assert.Equal(1, a.C.updates));

        g.Do(() => GameContext.Current.Slot<Builds>().refuseAt = 300);
        var e = Record.Exception(() => g.Do(() => new GameObject("refused").AddComponent<Built>()));
        // IsType wants the exact type, so the constructor's exception must arrive as it was
        // thrown, through AddComponent and g.Do, and not wrapped in another.
        Assert.IsType<InvalidOperationException>(e);
        g.Do(() => GameContext.Current.Slot<Builds>().refuseAt = -1);
        Assert.Equal(301, g.Do(() => new GameObject("next").AddComponent<Built>().order));
    }

    private sealed class Timed : Behaviour
    {
        /// <summary>
        /// Holds each point a routine reached together with the frame it reached it in, so tests
        /// can compare both order and timing.
        /// </summary>
        public readonly List<(string What, int Frame)> marks = new();
        private void Mark(string what) => marks.Add((what, Time.frameCount));

        public IEnumerator Scaled(float s) { yield return new WaitForSeconds(s); Mark("scaled"); }
        public IEnumerator Real(float s, string mark = "real") { yield return new WaitForSecondsRealtime(s); Mark(mark); }

        /// <summary>
        /// Waits in two ways: by yielding a routine directly, and by yielding a coroutine that was
        /// started separately. Its three waits of 0.1 s make about 0.3 s in total.
        /// </summary>
        public IEnumerator Outer()
        {
            Mark("outer0");
            yield return Inner();
            Mark("outer1");
            // A mark of its own keeps this routine apart from the "real" one that a test may run
            // alongside, since FrameOf accepts a mark only once.
            yield return StartCoroutine(Real(0.1f, "awaited"));
            Mark("outer2");
        }

        private IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.1f);
            Mark("inner0");
            yield return new WaitForSecondsRealtime(0.1f);
            Mark("inner1");
        }

        public IEnumerator Until(Func<bool> c) { yield return new WaitUntil(c); Mark("until"); }
    }

    /// <summary>
    /// Gives -1 for a mark that was not made. Single throws if the mark was made twice, so each
    /// lookup also checks that the routine did not pass that point again.
    /// </summary>
    private static int FrameOf(Timed t, string what) => t.marks.Where(m => m.What == what).Select(m => m.Frame).DefaultIfEmpty(-1).Single();

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.0001f, false)]
    [InlineData(0f, false)]
    public void ScaledWaitsFollowTheTimeScaleAndRealtimeWaitsDoNot(float scale, bool scaledFinishes)
    {
        Timed? t = null;
        using var g = GameWith(() => t = new GameObject("t").AddComponent<Timed>());
        int start = g.Do(() =>
        {
            Time.timeScale = scale;
            t!.StartCoroutine(t.Scaled(0.5f));
            t.StartCoroutine(t.Real(0.5f));
            t.StartCoroutine(t.Outer());
            return Time.frameCount;
        });
        // At scale 0.0001 these 2 s are only 0.0002 s of scaled time, far short of the 0.5 s wait;
        // at scale 1 they leave room for each of the three routines.
        g.RunSeconds(2f);

        // 0.5 s is 30 frames of 1/60 s: the wait resumes in frame 30 or 31 after the start, never earlier
        Assert.InRange(FrameOf(t!, "real") - start, 30, 31);
        if (scaledFinishes)
        {
            Assert.InRange(FrameOf(t!, "scaled") - start, 30, 31);
            // The separate "scaled" and "real" routines are left out, as their marks could fall
            // between those of the nested one.
            Assert.Equal(new[] { "outer0", "inner0", "inner1", "outer1", "awaited", "outer2" }, t!.marks.Where(m => m.What is not ("scaled" or "real")).Select(m => m.What));
            Assert.Equal(FrameOf(t!, "inner1"), FrameOf(t!, "outer1")); // the caller goes on in the frame its routine ends
        }
        else
        {
            Assert.Equal(-1, FrameOf(t!, "scaled"));
            Assert.Equal(-1, FrameOf(t!, "inner0")); // the nested scaled wait is frozen too
        }
        Assert.Equal(0, g.Context.Log.ErrorCount);
    }

    [Fact]
    public void WaitUntilResumesInTheFrameItHoldsAndAStoppedRoutineNeverResumes()
    {
        Timed? t = null;
        bool go = false;
        using var g = GameWith(() => t = new GameObject("t").AddComponent<Timed>());
        Coroutine? stopped = null, stoppedNested = null;
        g.Do(() =>
        {
            t!.StartCoroutine(t.Until(() => go));
            stopped = t.StartCoroutine(t.Scaled(0.05f));
            stoppedNested = t.StartCoroutine(t.Outer());
        });
        g.Frames(2);
        // Two frames are about 0.033 s, so the 0.05 s and 0.1 s waits are still pending when their
        // routines are stopped.
        g.Do(() => { t!.StopCoroutine(stopped); t.StopCoroutine(stoppedNested); });
        g.Frames(10);
        Assert.Equal(-1, FrameOf(t!, "until"));
        // The condition reads this local, so the one frame that follows is the first in which it
        // holds, and the routine must resume in that frame.
        go = true;
        g.Frames(1);
        Assert.Equal(g.Do(() => Time.frameCount), FrameOf(t!, "until"));
        g.RunSeconds(1f);
        Assert.Equal(-1, FrameOf(t!, "scaled"));
        // Only the outer coroutine was stopped; the inner routine it was waiting on must not go on
        // by itself.
        Assert.Equal(-1, FrameOf(t!, "inner0"));
        Assert.False(stopped!.IsRunning);
    }

    private sealed class Ticker : Behaviour
    {
        public int updates, ticks, disables;
        protected override void Update() => updates++;
        protected override void OnDisable() => disables++;
        /// <summary>
        /// Counts once as soon as it is started and then once a frame, without an end, so a count
        /// that stands still means the routine was stopped or frozen.
        /// </summary>
        public IEnumerator Tick() { while (true) { ticks++; yield return null; } }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeactivatingStopsCoroutinesWhileDisablingStopsOnlyUpdates(bool deactivateObject)
    {
        Ticker? parentTicker = null, childTicker = null;
        using var g = GameWith(() =>
        {
            var parent = new GameObject("parent");
            var child = new GameObject("child");
            child.transform.SetParent(parent.transform);
            parentTicker = parent.AddComponent<Ticker>();
            childTicker = child.AddComponent<Ticker>();
        });
        g.Do(() => { parentTicker!.StartCoroutine(parentTicker.Tick()); childTicker!.StartCoroutine(childTicker.Tick()); });
        g.Frames(5);
        g.Do(() =>
        {
            if (deactivateObject) parentTicker!.gameObject.SetActive(false);
            else parentTicker!.enabled = false;
        });
        // Taken after the switch and before any further frame, so every difference below comes
        // from the five frames that follow.
        int updates = parentTicker!.updates, ticks = parentTicker.ticks, childTicks = childTicker!.ticks;
        g.Frames(5);

        Assert.Equal(1, parentTicker.disables);
        Assert.Equal(updates, parentTicker.updates);
        if (deactivateObject)
        {
            Assert.Equal(ticks, parentTicker.ticks);
            Assert.Equal(childTicks, childTicker.ticks); // the child went inactive with its parent
            Assert.Equal(1, childTicker.disables);
            g.Do(() => parentTicker.gameObject.SetActive(true));
            g.Frames(3);
            Assert.Equal(ticks, parentTicker.ticks); // reactivation does not bring them back
            // Updates do resume with the object, unlike its coroutines, which would have to be
            // started again.
            Assert.True(parentTicker.updates > updates);
        }
        else
        {
            // A disabled component keeps its running coroutine, one tick a frame, while its
            // updates stand still. The child is untouched, as disabling a component does not reach
            // other objects.
            Assert.Equal(ticks + 5, parentTicker.ticks);
            Assert.Equal(childTicks + 5, childTicker.ticks);
            Assert.Equal(0, childTicker.disables);
        }
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var log = new List<string>();
        Recorder? victim = null, keptOnly = null;
        Runner? runner = null;
        using var g = GameWith(() =>
        {
            // Created before the victim, so its Update asks for the destruction while the victim
            // still has its own Update and LateUpdate to come in the same frame.
            runner = new GameObject("runner").AddComponent<Runner>();
            victim = new GameObject("victim") { tag = "Enemy" }.AddComponent<Recorder>(r => { r.log = log; r.id = "v"; });
            keptOnly = new GameObject("kept").AddComponent<Recorder>(r => { r.log = log; r.id = "k"; });
        });
        bool stillThereInFrame = false;
        runner!.onUpdate = r =>
        {
            EngineObject.Destroy(victim!.gameObject);
            EngineObject.Destroy(keptOnly); // the component, not its object
            // Evaluated right after the Destroy calls: for the rest of the frame the victim still
            // compares as not null and can be found by name and by tag.
            stillThereInFrame = victim != null && GameObject.Find("victim") != null && GameObject.FindWithTag("Enemy") != null;
            r.onUpdate = null;
        };
        // Drops the messages of the load frame, so the log holds only the frame of the
        // destruction.
        log.Clear();
        g.Frames(1);

        Assert.True(stillThereInFrame);
        Assert.Contains("v.LateUpdate", log); // the rest of the frame still runs
        Assert.Equal(new[] { "v.OnDisable", "v.OnDestroy" }, log.Where(l => l is "v.OnDisable" or "v.OnDestroy"));
        Assert.True(victim == null);
        Assert.False(victim);
        Assert.Null(g.Find("victim"));
        Assert.NotNull(g.Find("kept"));
        // Destroying a component removes it from its object, while the object itself stays in the
        // scene.
        Assert.True(keptOnly == null);
        Assert.Null(g.FindOrFail("kept").GetComponent<Recorder>());
        log.Clear();
        g.Frames(2);
        Assert.Empty(log);
    }

    [Fact]
    public void DelayedDestroyWaitsGameTime()
    {
        GameObject? go = null;
        using var g = GameWith(() => go = new GameObject("later"));
        g.Do(() => EngineObject.Destroy(go, 0.5f));
        // The two runs fall either side of the 0.5 s delay: 0.45 s is too early, and 0.55 s in
        // total is past it.
        g.RunSeconds(0.45f);
        Assert.True(go != null);
        g.RunSeconds(0.1f);
        Assert.True(go == null);
    }

    [Fact]
    public void KeptObjectsSurviveASceneLoadWithTheirCoroutines()
    {
        Ticker? kept = null, local = null;
        var log = new List<string>();
        using var g = GameWith(() =>
        {
            var root = new GameObject("kept");
            new GameObject("keptChild").transform.SetParent(root.transform);
            kept = root.AddComponent<Ticker>();
            // Passing the component keeps its whole object, together with the child below it and
            // the coroutine it is running.
            EngineObject.DontDestroyOnLoad(kept);
            local = new GameObject("local").AddComponent<Ticker>();
            local.gameObject.AddComponent<Recorder>(r => { r.log = log; r.id = "local"; });
        });
        g.Do(() => kept!.StartCoroutine(kept.Tick()));
        g.Frames(2);
        g.LoadScene("Other");
        // Read after the load, so the frames the load itself takes do not count; the three frames
        // that follow add one tick each.
        int ticks = kept!.ticks;
        g.Frames(3);

        Assert.Equal("Other", g.ActiveScene);
        Assert.True(kept != null);
        Assert.NotNull(g.Find("kept/keptChild"));
        Assert.Equal(ticks + 3, kept.ticks);
        Assert.True(local == null);
        Assert.Contains("local.OnDestroy", log);
        Assert.NotNull(g.Find("other"));
    }

    [Fact]
    public void AnAsyncLoadReportsProgressHoldsForActivationAndThenIsDone()
    {
        using var g = GameWith(() => new GameObject("first"));
        var op = g.Do(() => SceneManager.LoadSceneAsync("Other"));
        // Set before any frame runs, so the load cannot switch scenes before the test has watched
        // it wait.
        op.allowSceneActivation = false;
        int completions = 0;
        op.completed += _ => completions++;
        var progress = new List<float>();
        // Twelve frames are enough for the load to reach its holding point. Progress must start
        // above 0, must not fall, which the comparison with its sorted copy shows, and must stop
        // at 0.9 while activation is held back.
        for (int i = 0; i < 12; i++) { g.Frames(1); progress.Add(op.progress); }

        Assert.False(op.isDone);
        Assert.Equal("S", g.ActiveScene);
        Assert.NotNull(g.Find("first")); // the old scene runs on while the new one loads
        Assert.True(progress[0] > 0 && progress[0] < 0.9f);
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(0.9f, progress[^1]);

        op.allowSceneActivation = true;
        g.Frames(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        // Checked only after activation; the event must have fired exactly once.
        Assert.Equal(1, completions);
        Assert.Equal("Other", g.ActiveScene);
        Assert.Null(g.Find("first"));
    }

    [Fact]
    public void ARoutineWaitingOnAnAsyncLoadResumesWhenItIsDone()
    {
        Timed? t = null;
        using var g = GameWith(() =>
        {
            t = new GameObject("loader").AddComponent<Timed>();
            // The load destroys the objects of the old scene and their coroutines with them, so
            // the waiting routine has to live on a kept object.
            EngineObject.DontDestroyOnLoad(t);
        });
        AsyncOperation? op = null;
        // Started before the load, when op is still null; the null check lets the condition be
        // asked that early. It reads the variable itself, so it sees the operation as soon as the
        // next line assigns it.
        g.Do(() => t!.StartCoroutine(t.Until(() => op is not null && op.isDone)));
        g.Do(() => op = SceneManager.LoadSceneAsync("Other"));
        // FrameOf stays at -1 until the routine has resumed; after 2 s without that, the run gives
        // up and the assertion fails.
        Assert.True(g.RunUntil(() => FrameOf(t!, "until") > 0, 2f));
        Assert.Equal("Other", g.ActiveScene);
        Assert.True(op!.isDone);
    }

    [Fact]
    public void FindWithTagSeesOnlyActiveObjects()
    {
        using var g = GameWith(() =>
        {
            // Two tagged objects are out of sight for different reasons: this one is switched off
            // itself, while the child below stays switched on under an inactive parent.
            new GameObject("hidden") { tag = "Player" }.SetActive(false);
            var parent = new GameObject("off parent");
            var child = new GameObject("under off parent") { tag = "Player" };
            child.transform.SetParent(parent.transform);
            parent.SetActive(false);
            new GameObject("visible") { tag = "Player" };
            new GameObject("other tag") { tag = "Enemy" };
        });
        g.Do(() =>
        {
            Assert.Equal("visible", GameObject.FindWithTag("Player")!.name);
            Assert.Equal(new[] { "visible" }, GameObject.FindGameObjectsWithTag("Player").Select(o => o.name));
            GameObject.FindWithTag("Player")!.SetActive(false);
            Assert.Null(GameObject.FindWithTag("Player"));
            Assert.Empty(GameObject.FindGameObjectsWithTag("Player"));
            Assert.Null(GameObject.FindWithTag("player")); // tags are exact
            // Activating the parent is enough to bring the child into view, as the child was not
            // switched off itself. "hidden" and "visible" are both off by now, so the child is the
            // only match.
            g.Context.Objects.FindByNameIncludingInactive("off parent")!.SetActive(true);
            Assert.Equal("under off parent", GameObject.FindWithTag("Player")!.name);
        });
    }
}
