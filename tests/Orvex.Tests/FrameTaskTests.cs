/*
 * Checks frame tasks, the iterator routines that a behaviour starts with StartTask and the engine
 * resumes frame by frame. Routines write what they do, mostly with the frame number, into the
 * shared list _steps, and tests compare that trace after running frames on the manual clock. A
 * routine runs up to its first wait inside StartTask; what it yields decides when it goes on. The
 * tests also cover how a task ends: by finishing, failing, being stopped or losing its host.
 */
using System.Collections;

namespace Orvex.Tests;

public sealed class FrameTaskTests : EngineTest
{
    /// <summary>
    /// Belongs to the engine the fixture started, so a test that calls Restart has to make a host
    /// of its own.
    /// </summary>
    readonly Host _host;
    readonly List<string> _steps = new();

    public FrameTaskTests()
    {
        _host = new SceneObject("Host").AddComponent<Host>();
    }

    public sealed class Host : Behaviour
    {
        /// <summary>
        /// While this is null the host records nothing, so tests interested in tasks alone get a
        /// trace free of update and late entries.
        /// </summary>
        public List<string>? Trace;

        protected override void Update() => Trace?.Add($"update {Time.FrameCount}");

        protected override void LateUpdate() => Trace?.Add($"late {Time.FrameCount}");
    }

    /// <summary>
    /// Yields whatever it is given, so one routine serves null and the different kinds of wait. The
    /// entry before the yield is made inside StartTask, the one after it tells the frame of
    /// resumption.
    /// </summary>
    IEnumerator Routine(object? wait)
    {
        _steps.Add("first");
        yield return wait;
        _steps.Add($"resumed {Time.FrameCount}");
    }

    [Fact]
    public void First_step_runs_inside_StartTask_and_a_null_yield_resumes_next_frame_after_Update()
    {
        _host.Trace = _steps;
        // Brings the frame count to 1 and drops that frame's entries, so the frame under test is
        // number 2.
        Engine.RunFrames(1, 0.1f);
        _steps.Clear();

        FrameTask task = _host.StartTask(Routine(null));
        Assert.Equal(["first"], _steps);
        Assert.False(task.IsDone);

        Engine.RunFrames(1, 0.1f);
        Assert.Equal(["first", "update 2", "resumed 2", "late 2"], _steps);
        Assert.True(task.IsDone);
    }

    [Fact]
    public void A_task_started_in_Update_resumes_in_the_next_frame_not_the_same_one()
    {
        _host.SceneObject.AddComponent<StartsTaskInUpdate>().Steps = _steps;
        Engine.RunFrames(3, 0.1f);
        // Step 1 is recorded inside StartTask during Update. Waiting tasks are resumed after
        // Update in the same frame, so this one has to be passed over there or a second "step 1"
        // would appear.
        Assert.Equal(["step 1", "step 2", "step 3"], _steps);
    }

    sealed class StartsTaskInUpdate : Behaviour
    {
        public List<string> Steps = new();
        bool _begun;

        protected override void Update()
        {
            if (!_begun)
            {
                _begun = true;
                StartTask(Run());
            }
        }

        IEnumerator Run()
        {
            while (true)
            {
                Steps.Add($"step {Time.FrameCount}");
                yield return null;
            }
        }
    }

    [Fact]
    public void WaitForSeconds_counts_scaled_game_time()
    {
        Time.TimeScale = 2f;
        _host.StartTask(Routine(new WaitForSeconds(1f)));
        // At scale 2 a frame of 0.2 seconds adds 0.4 of game time: two frames make 0.8, short of
        // the 1 second wait, and the third makes 1.2.
        Engine.RunFrames(2, 0.2f);
        Assert.Equal(["first"], _steps);
        Engine.RunFrames(1, 0.2f);
        Assert.Equal(["first", "resumed 3"], _steps);
    }

    [Fact]
    public void WaitForEndOfFrame_resumes_after_LateUpdate_and_drawing_in_the_same_frame()
    {
        var renderer = new RecordingRenderer(_steps);
        Restart(renderer);
        // The restart ended the engine that _host lives in, so the new one needs a fresh host.
        Host host = new SceneObject("Host").AddComponent<Host>();
        host.Trace = _steps;
        host.SceneObject.AddComponent<StartsEndOfFrameTaskInUpdate>().Steps = _steps;

        Engine.RunFrames(1, 0.1f);

        Assert.Equal(["update 1", "late 1", "draw 1", "end of frame 1"], _steps);
    }

    sealed class RecordingRenderer(List<string> steps) : IFrameRenderer
    {
        public void Render(Engine engine) => steps.Add($"draw {Time.FrameCount}");
    }

    sealed class StartsEndOfFrameTaskInUpdate : Behaviour
    {
        public List<string> Steps = new();

        protected override void Start() => StartTask(Run());

        IEnumerator Run()
        {
            yield return new WaitForEndOfFrame();
            Steps.Add($"end of frame {Time.FrameCount}");
        }
    }

    [Fact]
    public void Waiting_for_another_task_resumes_as_soon_as_it_ends()
    {
        // 0.25 seconds is passed in the third frame of 0.1. The outer task goes on in that same
        // frame, right after the inner one ends, not a frame later.
        FrameTask inner = _host.StartTask(Routine(new WaitForSeconds(0.25f)));
        FrameTask outer = _host.StartTask(WaitFor(inner));
        Assert.Equal(["first", "outer waits"], _steps);

        Engine.RunFrames(2, 0.1f);
        Assert.False(outer.IsDone);
        Engine.RunFrames(1, 0.1f);
        Assert.Equal(["first", "outer waits", "resumed 3", "outer resumed 3"], _steps);
        Assert.True(outer.IsDone);
    }

    IEnumerator WaitFor(FrameTask other)
    {
        _steps.Add("outer waits");
        yield return other;
        _steps.Add($"outer resumed {Time.FrameCount}");
    }

    [Fact]
    public void Waiting_for_a_finished_task_goes_on_at_once()
    {
        // The wait is over before it begins, so the task runs to its end inside StartTask, at
        // frame 0.
        FrameTask done = _host.StartTask(Routine(new Finished()));
        Assert.True(done.IsDone);
        FrameTask outer = _host.StartTask(WaitFor(done));
        Assert.True(outer.IsDone);
        Assert.Equal(["first", "resumed 0", "outer waits", "outer resumed 0"], _steps);
    }

    sealed class Finished : FrameWait
    {
        public override bool KeepWaiting => false;
    }

    [Fact]
    public void A_nested_routine_runs_as_part_of_the_task_at_once()
    {
        FrameTask task = _host.StartTask(Outer());
        // Neither entering the inner routine nor returning from it costs a frame: all four entries
        // are there before any frame has run.
        Assert.Equal(["outer", "inner", "inner done", "outer after inner"], _steps.Take(4));
        Assert.False(task.IsDone);
        Engine.RunFrames(1, 0.1f);
        Assert.Equal("outer resumed 1", _steps[^1]);
        Assert.True(task.IsDone);

        IEnumerator Outer()
        {
            _steps.Add("outer");
            yield return Inner();
            _steps.Add("outer after inner");
            yield return null;
            _steps.Add($"outer resumed {Time.FrameCount}");
        }

        IEnumerator Inner()
        {
            _steps.Add("inner");
            // An enumerator with no elements counts as a nested routine that ends at once, so it
            // adds no frame either.
            yield return Array.Empty<int>().GetEnumerator();
            _steps.Add("inner done");
        }
    }

    [Fact]
    public void A_condition_wait_is_checked_once_per_frame()
    {
        bool open = false;
        _host.StartTask(Routine(new WaitUntil(() => open)));
        Engine.RunFrames(3, 0.1f);
        Assert.Equal(["first"], _steps);
        // Changed between frames, so the check in frame 4 is the first to see it.
        open = true;
        Engine.RunFrames(1, 0.1f);
        Assert.Equal(["first", "resumed 4"], _steps);
    }

    [Fact]
    public void A_task_that_raises_ends_and_is_reported_while_other_tasks_and_updates_go_on()
    {
        Counter counter = _host.SceneObject.AddComponent<Counter>();
        FrameTask failing = _host.StartTask(FailsOnSecondStep());
        FrameTask healthy = _host.StartTask(Forever());

        Engine.RunFrames(3, 0.1f);

        Assert.True(failing.IsDone);
        Assert.IsType<InvalidOperationException>(failing.Error);
        Assert.False(healthy.IsDone);
        Assert.Equal(3, counter.Updates);
        Assert.Equal(["tick 1", "tick 2", "tick 3"], _steps.Where(s => s.StartsWith("tick")));
        // One error over three frames: a task that failed in frame 1 is not resumed in the later
        // ones.
        LoggedMessage error = Assert.Single(Errors);
        Assert.Contains("task failed", error.Message);
        Assert.Contains(nameof(FailsOnSecondStep), error.StackTrace);
    }

    IEnumerator FailsOnSecondStep()
    {
        // Puts the exception into a frame instead of into the StartTask call.
        yield return null;
        throw new InvalidOperationException("task failed");
    }

    IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
            _steps.Add($"tick {Time.FrameCount}");
        }
    }

    [Fact]
    public void An_error_in_the_first_step_is_reported_and_does_not_reach_the_caller()
    {
        FrameTask task = _host.StartTask(ThrowsAtOnce());
        // StartTask catches the error of the first step and returns a task that is already done
        // and carries it.
        Assert.True(task.IsDone);
        Assert.NotNull(task.Error);
        Assert.Single(Errors);

        static IEnumerator ThrowsAtOnce()
        {
            throw new FormatException("at once");
#pragma warning disable CS0162
            // Never reached, but it makes this method an iterator. Without it the exception would
            // be thrown by the call to ThrowsAtOnce itself, before StartTask could catch it.
            yield break;
#pragma warning restore CS0162
        }
    }

    [Fact]
    public void Stopping_one_task_leaves_the_others_and_runs_its_finally_blocks()
    {
        FrameTask stopped = _host.StartTask(WithFinally("a"));
        FrameTask kept = _host.StartTask(WithFinally("b"));
        _host.StopTask(stopped);
        Engine.RunFrames(1, 0.1f);
        Assert.True(stopped.IsDone);
        // Being stopped is not a failure, so Error stays null even though the task is done.
        Assert.Null(stopped.Error);
        Assert.False(kept.IsDone);
        Assert.Equal(["a finally"], _steps);

        _host.StopAllTasks();
        // No frame runs in between: StopAllTasks has ended the task and run its finally block by
        // the time it returns.
        Assert.True(kept.IsDone);
        Assert.Equal(["a finally", "b finally"], _steps);
    }

    IEnumerator WithFinally(string name)
    {
        try
        {
            // The loop has no end of its own, so the finally block can run only because the task
            // was stopped while it waited at the yield.
            while (true)
            {
                yield return null;
            }
        }
        finally
        {
            _steps.Add($"{name} finally");
        }
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("parent deactivated")]
    [InlineData("destroyed")]
    [InlineData("component destroyed")]
    public void A_task_ends_with_its_host(string how)
    {
        // The host sits on a child, so that switching off only its parent can be tested as well.
        var parent = new SceneObject("Parent");
        Host host = new SceneObject("Child", parent.Node).AddComponent<Host>();
        FrameTask task = host.StartTask(Forever());
        Engine.RunFrames(1, 0.1f);

        switch (how)
        {
            case "deactivated":
                host.SceneObject.SetActive(false);
                break;
            case "parent deactivated":
                parent.SetActive(false);
                break;
            case "destroyed":
                // DestroyImmediate acts before the next frame. Here the whole object goes; the
                // default case removes just the component and leaves its object alive.
                EngineObject.DestroyImmediate(host.SceneObject);
                break;
            default:
                EngineObject.DestroyImmediate(host);
                break;
        }
        Engine.RunFrames(2, 0.1f);

        Assert.True(task.IsDone);
        // Two more frames ran without a further tick, so the routine was not resumed once after
        // its host was gone.
        Assert.Equal(["tick 1"], _steps);
    }

    [Fact]
    public void Disabling_the_host_does_not_stop_its_tasks()
    {
        FrameTask task = _host.StartTask(Forever());
        // Unlike deactivating the object, this turns off only the component's own calls; its tasks
        // keep running.
        _host.Enabled = false;
        Engine.RunFrames(2, 0.1f);
        Assert.False(task.IsDone);
        Assert.Equal(["tick 1", "tick 2"], _steps);
    }

    [Fact]
    public void A_task_waiting_for_a_stopped_task_goes_on_next_frame()
    {
        FrameTask inner = _host.StartTask(Forever());
        FrameTask outer = _host.StartTask(WaitFor(inner));
        _host.StopTask(inner);
        // A stopped task does not wake its waiter on the spot, as a task that ends in a frame
        // does; the waiter finds out in the next frame.
        Assert.False(outer.IsDone);
        Engine.RunFrames(1, 0.1f);
        Assert.True(outer.IsDone);
        Assert.Equal("outer resumed 1", _steps[^1]);
    }

    [Fact]
    public void Starting_a_task_on_an_inactive_object_is_refused()
    {
        _host.SceneObject.SetActive(false);
        // The call itself throws, with the host's name in the message, instead of returning a task
        // that is done.
        var error = Assert.Throws<InvalidOperationException>(() => _host.StartTask(Forever()));
        Assert.Contains("Host", error.Message);
    }

    [Fact]
    public void A_task_cannot_wait_for_itself()
    {
        FrameTask? self = null;
        self = _host.StartTask(WaitsForSelf());
        Engine.RunFrames(1, 0.1f);
        Assert.True(self.IsDone);
        Assert.IsType<InvalidOperationException>(self.Error);

        IEnumerator WaitsForSelf()
        {
            // Needed because self is assigned only when StartTask returns; without this wait the
            // next line would yield null, a plain wait for the next frame.
            yield return null;
            yield return self;
        }
    }
}
