/*
 * Checks the engine's frame loop: the order of steps within a frame, how errors in behaviours are
 * contained, how time advances, and the rules on engine lifetime and threads. Tests add small
 * behaviours that count or trace their calls, run frames on the manual clock and compare the
 * result. Where a test needs another clock or renderer it ends the fixture's engine first, since a
 * second one is refused while the first is current.
 */
using System.Collections;

namespace Orvex.Tests;

public sealed class FrameLoopTests : EngineTest
{
    [Fact]
    public void One_failing_Update_is_reported_with_its_stack_and_every_other_behaviour_still_runs()
    {
        // Counters stand on both sides of the failing behaviour, so a loop that broke off at the
        // error would leave one of them short.
        Counter before = new SceneObject("Before").AddComponent<Counter>();
        new SceneObject("Broken").AddComponent<FailsInUpdate>();
        Counter after = new SceneObject("After").AddComponent<Counter>();

        Engine.RunFrames(3, 0.1f);

        Assert.Equal(3, before.Updates);
        Assert.Equal(3, after.Updates);
        // One error per frame: a behaviour that fails is called again in the next frame.
        Assert.Equal(3, Errors.Count);
        LoggedMessage error = Errors[0];
        Assert.Equal(LogType.Exception, error.Type);
        Assert.Contains("Update of", error.Message);
        Assert.Contains("'Broken'", error.Message);
        Assert.Contains("NullReferenceException", error.Message);
        Assert.Contains(nameof(FailsInUpdate), error.StackTrace);
    }

    sealed class FailsInUpdate : Behaviour
    {
        /// <summary>
        /// Reading Count through this null raises a real NullReferenceException inside Update,
        /// which puts the class name into the stack trace.
        /// </summary>
        readonly Dictionary<string, string>? _missing = null;

        protected override void Update() => _ = _missing!.Count;
    }

    [Fact]
    public void A_frame_runs_its_steps_in_order()
    {
        var trace = new List<string>();
        // A renderer is given to an engine at construction, hence the restart; objects must be
        // made after it, in the new engine.
        Restart(new Renderer(trace));
        var obj = new SceneObject("A");
        obj.AddComponent<Tracer>().Trace = trace;
        // This warm-up frame lets Start run and brings both tasks to their waits, so the trace of
        // the next frame holds only its regular steps.
        Engine.RunFrames(1, 0.1f);
        trace.Clear();
        // All three requests are made between frames. The object still gets its update, task and
        // late steps, because Destroy takes effect at the end of the frame.
        EngineObject.Destroy(obj);
        Engine.Input.PressKey(KeyCode.Escape);
        Engine.SetFocus(false);

        Engine.RunFrames(1, 0.1f);

        Assert.Equal(["focus False", "update escape True", "task", "late", "draw", "end of frame", "destroy"], trace);
    }

    sealed class Renderer(List<string> trace) : IFrameRenderer
    {
        public void Render(Engine engine) => trace.Add("draw");
    }

    sealed class Tracer : Behaviour
    {
        public List<string> Trace = new();

        protected override void Start()
        {
            StartTask(EveryFrame());
            StartTask(EndOfEveryFrame());
        }

        IEnumerator EveryFrame()
        {
            while (true)
            {
                // The wait comes before the entry, so the step that runs inside StartTask traces
                // nothing.
                yield return null;
                Trace.Add("task");
            }
        }

        IEnumerator EndOfEveryFrame()
        {
            var wait = new WaitForEndOfFrame();
            while (true)
            {
                yield return wait;
                Trace.Add("end of frame");
            }
        }

        protected override void Update() => Trace.Add($"update escape {Input.GetKeyDown(KeyCode.Escape)}");
        protected override void LateUpdate() => Trace.Add("late");
        protected override void OnApplicationFocus(bool hasFocus) => Trace.Add($"focus {hasFocus}");
        protected override void OnDestroy() => Trace.Add("destroy");
        protected override void OnDisable() { }
    }

    [Fact]
    public void Behaviours_enabled_during_Update_join_from_the_next_frame_and_none_is_called_twice()
    {
        TogglesOthers toggler = new SceneObject("Toggler").AddComponent<TogglesOthers>();
        Counter[] counters = Enumerable.Range(0, 3).Select(i => new SceneObject($"C{i}").AddComponent<Counter>()).ToArray();
        toggler.Targets = counters;
        Engine.RunFrames(1, 0.1f);
        // The toggler was added first and so runs before the counters. C0 and C1 lose their turn
        // in this frame by being switched off and on, while C2 is untouched.
        Assert.Equal([0, 0, 1], counters.Select(c => c.Updates));
        Engine.RunFrames(1, 0.1f);
        Assert.Equal([1, 1, 2], counters.Select(c => c.Updates));
    }

    sealed class TogglesOthers : Behaviour
    {
        public Counter[] Targets = [];
        int _frames;

        protected override void Update()
        {
            // Toggles in the first frame only, so the second frame shows the counters back to one
            // call each.
            if (++_frames == 1)
            {
                // C0 and C1 have not run yet this frame; they go out and come back.
                Targets[1].Enabled = false;
                Targets[1].Enabled = true;
                Targets[0].Enabled = false;
                Targets[0].Enabled = true;
            }
        }
    }

    [Fact]
    public void Time_follows_the_manual_clock_and_the_time_scale()
    {
        Assert.Equal(0, Time.FrameCount);
        Engine.RunFrames(2, 0.5f);
        Time.TimeScale = 0.5f;
        Engine.RunFrames(2, 0.5f);

        // Game time is 2 * 0.5 + 2 * 0.5 * 0.5 = 1.5 seconds, as the scale applies only to frames
        // after it was set; unscaled time is 4 * 0.5 = 2.
        Assert.Equal(4, Time.FrameCount);
        Assert.Equal(0.25f, Time.DeltaTime, 5);
        Assert.Equal(0.5f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(1.5f, Time.GameTime, 5);
        Assert.Equal(2f, Time.UnscaledTime, 5);
        Assert.Equal(2f, Time.RealtimeSinceStartup, 5);
    }

    [Fact]
    public void A_paused_game_keeps_frames_and_real_time_going()
    {
        Time.TimeScale = 0f;
        Engine.RunFrames(3, 0.2f);
        Assert.Equal(0f, Time.GameTime);
        Assert.Equal(0.6f, Time.UnscaledTime, 5);
        // Zero is a valid scale and means paused; a negative one is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1f);
    }

    [Fact]
    public void The_maximum_delta_caps_long_pauses()
    {
        Engine.Dispose();
        var clock = new ManualClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, MaximumDeltaTime = 0.25, Application = ApplicationSettings.ForProfile(DevicePlatform.Editor, Root) });
        clock.Advance(5);
        engine.Frame();
        // The single frame sees a jump of 5 seconds: its delta is cut to 0.25, but real time keeps
        // the full 5.
        Assert.Equal(0.25f, Time.DeltaTime);
        Assert.Equal(5f, Time.RealtimeSinceStartup, 5);
    }

    [Fact]
    public void RunFrames_needs_a_manual_clock_and_Frame_runs_on_a_real_one()
    {
        Engine.Dispose();
        using var engine = new Engine(new EngineOptions { Clock = new RealClock(), Application = ApplicationSettings.ForProfile(DevicePlatform.Editor, Root) });
        // RunFrames moves the clock by the step it is given, which a real clock cannot do; Frame
        // just reads the clock.
        Assert.Throws<InvalidOperationException>(() => engine.RunFrames(1, 0.1f));
        engine.Frame();
        engine.Frame();
        Assert.Equal(2, Time.FrameCount);
        // The real time between two frames is unpredictable, so only its sign is checked.
        Assert.True(Time.UnscaledTime >= 0f);
    }

    [Fact]
    public void Only_one_engine_runs_at_a_time_and_facades_need_one()
    {
        Assert.Same(Engine, Engine.Current);
        Assert.Throws<InvalidOperationException>(() => new Engine());
        Engine.Dispose();
        Assert.Null(Engine.Current);
        var error = Assert.Throws<InvalidOperationException>(() => Time.DeltaTime);
        Assert.Contains("No Orvex engine", error.Message);
    }

    [Fact]
    public void Frame_cannot_be_called_from_inside_a_frame()
    {
        new SceneObject("A").AddComponent<CallsFrame>();
        Engine.RunFrames(1, 0.1f);
        // The inner call throws inside Update, so it is reported like any other failing behaviour
        // and RunFrames itself returns normally.
        Assert.Contains(Errors, e => e.Message.Contains("already running"));
    }

    sealed class CallsFrame : Behaviour
    {
        protected override void Update() => Engine.Current!.Frame();
    }

    [Fact]
    public void After_quitting_frames_do_nothing()
    {
        Counter counter = new SceneObject("A").AddComponent<Counter>();
        Application.Quit();
        // Running frames after Quit must not throw. The counter never gets an Update and is
        // destroyed with the engine's objects.
        Engine.RunFrames(3, 0.1f);
        Assert.False(Engine.IsRunning);
        Assert.True(Application.IsQuitting);
        Assert.Equal(0, counter.Updates);
        Assert.False(counter.IsAlive);
    }

    [Fact]
    public void Focus_state_changes_when_the_notice_is_delivered()
    {
        Assert.True(Application.IsFocused);
        Engine.SetFocus(false);
        // SetFocus only queues the notice; the state flips in the next frame, together with the
        // call to OnApplicationFocus.
        Assert.True(Application.IsFocused);
        Engine.RunFrames(1, 0.1f);
        Assert.False(Application.IsFocused);
    }

    [Fact]
    public void A_behaviour_without_handlers_costs_no_list_entry_and_still_wakes()
    {
        var obj = new SceneObject("A");
        Plain plain = obj.AddComponent<Plain>();
        Engine.RunFrames(2, 0.1f);
        Assert.True(plain.Woke);
        // Plain overrides Awake alone, so it must not take a place in the list that is walked for
        // Update.
        Assert.Equal(0, Engine.Behaviours[BehaviourLists.Update].Count);
    }

    sealed class Plain : Behaviour
    {
        public bool Woke;

        protected override void Awake() => Woke = true;
    }

    [Fact]
    public void Only_the_thread_that_created_the_engine_is_its_frame_thread()
    {
        // Starts as true, so the false asserted below can only have been written by the worker;
        // Join makes sure that has happened.
        bool onWorker = true;
        var worker = new Thread(() => onWorker = Engine.IsFrameThread);
        worker.Start();
        worker.Join();

        Assert.True(Engine.IsFrameThread);
        Assert.False(onWorker);
    }
}
