/*
 * These tests fix the order in which the engine calls a behaviour's handlers. Most orderings are
 * table rows: a script drives the engine, Probe appends each handler call to the shared
 * Probe.Events list, and the list is compared with the expected sequence. The remaining tests use
 * small behaviours that record what they saw, for points a list of names cannot show. Awake and
 * OnEnable run as soon as an object is active, whereas Start, Update and LateUpdate need a frame.
 */
namespace Orvex.Tests;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// The key serves as the test name and as the lookup key, so it must be unique. The expected
    /// list is exact: an extra, missing or misplaced call fails the row.
    /// </summary>
    static readonly Dictionary<string, (Action<Engine> Script, string[] Expected)> Cases = new()
    {
        ["added to an active object, two frames"] = (engine =>
        {
            new SceneObject("A").AddComponent<Probe>();
            engine.RunFrames(2, 0.1f);
        }, ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.Update", "A.LateUpdate"]),

        ["added to an inactive object, activated later"] = (engine =>
        {
            var a = new SceneObject("A");
            a.SetActive(false);
            a.AddComponent<Probe>();
            engine.RunFrames(1, 0.1f);
            // This marker shows that the frame before it produced nothing. Awake and OnEnable
            // follow straight from SetActive, and Start waits for the next frame.
            Probe.Events.Add("activate");
            a.SetActive(true);
            engine.RunFrames(1, 0.1f);
        }, ["activate", "A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"]),

        ["disabled before its first frame starts when enabled again"] = (engine =>
        {
            Probe probe = new SceneObject("A").AddComponent<Probe>();
            // OnDisable fires at once, but the frame that follows must not call Start. Start stays
            // pending until a frame finds the component enabled.
            probe.Enabled = false;
            engine.RunFrames(1, 0.1f);
            probe.Enabled = true;
            engine.RunFrames(1, 0.1f);
        }, ["A.Awake", "A.OnEnable", "A.OnDisable", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"]),

        ["destroyed: at the end of the frame, after LateUpdate"] = (engine =>
        {
            var a = new SceneObject("A");
            a.AddComponent<Probe>();
            // Destroy only schedules the removal. The object still gets a full first frame,
            // including Start, and is torn down after LateUpdate; the second frame adds nothing.
            EngineObject.Destroy(a);
            engine.RunFrames(2, 0.1f);
        }, ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy"]),

        ["destroyed without ever being active: no handler at all"] = (engine =>
        {
            var a = new SceneObject("A");
            a.SetActive(false);
            a.AddComponent<Probe>();
            // A component that never woke gets no OnDisable or OnDestroy, so cleanup code can rely
            // on Awake having run.
            EngineObject.DestroyImmediate(a);
            engine.RunFrames(1, 0.1f);
        }, []),

        ["parent deactivated and reactivated: no second Awake or Start"] = (engine =>
        {
            var parent = new SceneObject("P");
            new SceneObject("C", parent.Node).AddComponent<Probe>();
            engine.RunFrames(1, 0.1f);
            parent.SetActive(false);
            engine.RunFrames(1, 0.1f);
            // Reactivation calls OnEnable only. Awake and Start belong to the component's whole
            // life and are not repeated.
            parent.SetActive(true);
            engine.RunFrames(1, 0.1f);
        }, ["C.Awake", "C.OnEnable", "C.Start", "C.Update", "C.LateUpdate", "C.OnDisable", "C.OnEnable", "C.Update", "C.LateUpdate"]),

        ["two components: each wakes and enables before the next"] = (engine =>
        {
            var a = new SceneObject("A");
            a.SetActive(false);
            a.AddComponent<Probe>();
            a.AddComponent<Probe>();
            // The order goes component by component, so the first is already enabled when the
            // second wakes. All Awakes followed by all OnEnables would be wrong.
            a.SetActive(true);
        }, ["A.Awake", "A.OnEnable", "A.Awake", "A.OnEnable"]),

        ["parent wakes before child on activation"] = (engine =>
        {
            var parent = new SceneObject("P");
            parent.SetActive(false);
            parent.AddComponent<Probe>();
            new SceneObject("C", parent.Node).AddComponent<Probe>();
            parent.SetActive(true);
        }, ["P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable"]),

        ["application quits: OnApplicationQuit, then teardown"] = (engine =>
        {
            new SceneObject("A").AddComponent<Probe>();
            engine.RunFrames(1, 0.1f);
            Application.Quit();
            // Three frames are requested, but the quit is handled before another Update, so no
            // frame handlers follow it.
            engine.RunFrames(3, 0.1f);
        }, ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnApplicationQuit", "A.OnDisable", "A.OnDestroy"]),

        ["focus lost and regained between frames: both notices, next frame, before Update"] = (engine =>
        {
            new SceneObject("A").AddComponent<Probe>();
            engine.RunFrames(1, 0.1f);
            // Focus changes are queued, not delivered on the spot or merged. The two cancel out,
            // yet both notices arrive in order.
            engine.SetFocus(false);
            engine.SetFocus(true);
            engine.RunFrames(1, 0.1f);
        }, ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnApplicationFocus(False)", "A.OnApplicationFocus(True)", "A.Update", "A.LateUpdate"]),

        ["overlapping focus holds: focus lost once, and back only when the last hold and the host allow"] = (engine =>
        {
            new SceneObject("A").AddComponent<Probe>();
            engine.RunFrames(1, 0.1f);
            // Two holds are open at once, but focus is lost only one time, so one False notice is
            // expected for the pair.
            IDisposable sheet = engine.HoldFocus();
            IDisposable store = engine.HoldFocus();
            // The host reports focus, which is not enough while a hold is still open.
            engine.SetFocus(true);
            engine.RunFrames(1, 0.1f);
            sheet.Dispose();
            // Disposing the same hold twice must count once. If it also released the other hold,
            // focus would return in the next frame.
            sheet.Dispose();
            engine.RunFrames(1, 0.1f);
            engine.SetFocus(false);
            // The last hold is gone, but the host has just lost focus, so there is still no
            // notice. Only the SetFocus(true) below meets both conditions.
            store.Dispose();
            engine.RunFrames(1, 0.1f);
            engine.SetFocus(true);
            engine.RunFrames(1, 0.1f);
        }, ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnApplicationFocus(False)", "A.Update", "A.LateUpdate",
            "A.Update", "A.LateUpdate", "A.Update", "A.LateUpdate", "A.OnApplicationFocus(True)", "A.Update", "A.LateUpdate"]),

        ["object created by Update starts next frame, before its first Update"] = (engine =>
        {
            // Awake and OnEnable run inside the spawner's Update in frame 1. The new object gets
            // no LateUpdate in that frame; its Start, Update and LateUpdate all fall in frame 2.
            new SceneObject("Spawner").AddComponent<SpawnOnFirstUpdate>();
            engine.RunFrames(2, 0.1f);
        }, ["Spawned.Awake", "Spawned.OnEnable", "Spawned.Start", "Spawned.Update", "Spawned.LateUpdate"]),
    };

    /// <summary>
    /// Only the names are handed to the test runner. The scripts are delegates, so the test looks
    /// them up by name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Handlers_run_in_order(string name)
    {
        (Action<Engine> script, string[] expected) = Cases[name];
        script(Engine);
        Assert.Equal(expected, Probe.Events);
    }

    sealed class SpawnOnFirstUpdate : Behaviour
    {
        /// <summary>
        /// Limits the spawn to one; otherwise frame 2 would create a second object and add its
        /// events to the list.
        /// </summary>
        bool _done;

        protected override void Update()
        {
            if (!_done)
            {
                _done = true;
                new SceneObject("Spawned").AddComponent<Probe>();
            }
        }
    }

    [Fact]
    public void Awake_runs_inside_AddComponent_and_sees_the_object()
    {
        var obj = new SceneObject("Host");
        // The values are checked without running a frame, so Awake must have run before
        // AddComponent returned, with the name and node already available.
        WhoAmI probe = obj.AddComponent<WhoAmI>();
        Assert.Equal("Host", probe.SeenInAwake);
        Assert.Same(obj.Node, probe.NodeInAwake);
    }

    sealed class WhoAmI : Behaviour
    {
        public string? SeenInAwake;
        public Node? NodeInAwake;

        protected override void Awake()
        {
            SeenInAwake = SceneObject.Name;
            NodeInAwake = Node;
        }
    }

    [Fact]
    public void Component_added_during_Awake_of_an_inactive_object_activation_wakes_once()
    {
        var obj = new SceneObject("A");
        obj.SetActive(false);
        obj.AddComponent<AddsProbe>();
        // AddsProbe adds a Probe while activation is going through the object's components. The
        // Probe could be woken by AddComponent and again by that pass; exactly one Awake and one
        // OnEnable are allowed.
        obj.SetActive(true);
        Assert.Equal(["A.Awake", "A.OnEnable"], Probe.Events);
        Assert.Single(obj.GetComponents<Probe>());
    }

    sealed class AddsProbe : Behaviour
    {
        protected override void Awake() => SceneObject.AddComponent<Probe>();
    }

    [Fact]
    public void A_component_cannot_be_created_with_new()
    {
        // The engine has to attach a component to a scene object, so a bare constructor call is
        // refused and the message points to AddComponent.
        var error = Assert.Throws<InvalidOperationException>(() => new Counter());
        Assert.Contains("AddComponent", error.Message);
    }

    [Fact]
    public void Start_runs_once_before_the_first_Update_even_when_re_enabled()
    {
        var counter = new SceneObject("A").AddComponent<StartCounter>();
        Engine.RunFrames(1, 0.1f);
        // Disabled and enabled again with no frame in between. Start has already run and stays at
        // 1, while the updates come to 1 + 2 = 3.
        counter.Enabled = false;
        counter.Enabled = true;
        Engine.RunFrames(2, 0.1f);
        Assert.Equal(1, counter.Starts);
        Assert.Equal(3, counter.Updates);
        Assert.True(counter.StartedBeforeFirstUpdate);
    }

    sealed class StartCounter : Behaviour
    {
        public int Starts;
        public int Updates;
        public bool StartedBeforeFirstUpdate;

        protected override void Start() => Starts++;

        protected override void Update()
        {
            // The old count is compared before the increment takes effect, so the check runs only
            // in the first Update.
            if (Updates++ == 0)
            {
                StartedBeforeFirstUpdate = Starts == 1;
            }
        }
    }

    [Fact]
    public void Disabled_behaviour_and_inactive_object_get_no_Update()
    {
        var a = new SceneObject("A").AddComponent<Counter>();
        var b = new SceneObject("B").AddComponent<Counter>();
        Engine.RunFrames(1, 0.1f);
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        // Both counters stay at 1 from the earlier frame: one is stopped by its own Enabled flag,
        // the other by its inactive object.
        Engine.RunFrames(3, 0.1f);
        Assert.Equal(1, a.Updates);
        Assert.Equal(1, b.Updates);
        Assert.False(a.IsActiveAndEnabled);
    }

    [Fact]
    public void Objects_of_a_template_never_run()
    {
        SceneObject template = SceneObject.CreateTemplate("T");
        template.AddComponent<Probe>();
        new SceneObject("Child", template.Node).AddComponent<Probe>();
        Engine.RunFrames(2, 0.1f);
        Assert.Empty(Probe.Events);
        Assert.True(template.IsTemplate);
        // The template counts as active, so it is the template state and not inactivity that keeps
        // its handlers from running.
        Assert.True(template.ActiveInHierarchy);
    }

    [Fact]
    public void Handler_errors_are_reported_and_the_lifecycle_goes_on()
    {
        var obj = new SceneObject("Faulty");
        obj.AddComponent<ThrowsInAwake>();
        // Added after the faulty component on the same object, this probe shows that an exception
        // in one Awake does not stop its neighbours.
        obj.AddComponent<Probe>();
        Engine.RunFrames(1, 0.1f);
        // Exactly one error is expected. It names the handler, carries the exception's message and
        // has a stack trace that leads to the throwing type.
        LoggedMessage error = Assert.Single(Errors);
        Assert.Contains("Awake of", error.Message);
        Assert.Contains("awake failed", error.Message);
        Assert.Contains(nameof(ThrowsInAwake), error.StackTrace);
        Assert.Equal(["Faulty.Awake", "Faulty.OnEnable", "Faulty.Start", "Faulty.Update", "Faulty.LateUpdate"], Probe.Events);
    }

    sealed class ThrowsInAwake : Behaviour
    {
        protected override void Awake() => throw new InvalidOperationException("awake failed");
    }
}
