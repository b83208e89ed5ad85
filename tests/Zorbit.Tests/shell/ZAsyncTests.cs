/*
 * Exercises step chains against a running engine and pins down the frame, order and thread in
 * which they go on. The constructor starts the engine, a test builds a chain whose callbacks
 * record marks, then advances time with Frames or RunFrames and compares the marks. Steps that end
 * at once run inside the call that adds or resumes them, while waits need frames to be run. The
 * inherited log captures show errors that were reported instead of thrown.
 */
using System.Collections;
using Orvex;

namespace Zorbit.Tests;

public sealed class ZAsyncTests : ShellTest
{
    /// <summary>
    /// A power of two, so sums of steps are exact in binary: 4 frames are exactly 0.5 s and 8
    /// exactly 1 s, which the tests at a time boundary rely on.
    /// </summary>
    const float Step = 0.125f;

    public ZAsyncTests() => StartEngine(DevicePlatform.Windows);

    Engine Running => Engine!;

    /// <summary>Frames of the engine, one step each; the chain's marks record <see cref="Time.FrameCount"/>.</summary>
    void Frames(int count) => Running.RunFrames(count, Step);

    /// <summary>
    /// The number is the frame count seen by the callback after the step: 0 means it ran before any
    /// frame, -1 that it never ran. Half a second is 0.5 / 0.125 = 4 frames. The steps are lambdas
    /// so that Time and ZAsyncManager.Instance are read when the test has its engine, not when the
    /// table is built.
    /// </summary>
    public static TheoryData<string, Func<ZAsync, ZAsync>, int> StepKinds => new()
    {
        { "plain callback", c => c.Then(() => { }), 0 },
        { "next called at once", c => c.Then(next => next()), 0 },
        { "next never called", c => c.Then(_ => { }), -1 },
        { "0 frames", c => c.WaitForFrames(0), 0 },
        { "2 frames", c => c.WaitForFrames(2), 2 },
        { "half a second", c => c.WaitForSeconds(0.5f), 4 },
        { "end of frame", c => c.WaitForEndOfFrame(), 1 },
        { "condition that holds", c => c.When(() => true), 0 },
        { "condition that holds from frame 3", c => c.Until(() => Time.FrameCount >= 3), 3 },
        { "frame task of two frames", c => c.Rovant(TwoFrames()), 2 },
        { "running frame task of two frames", c => c.Rovant(ZAsyncManager.Instance!.StartTask(TwoFrames())), 2 },
    };

    [Theory]
    [MemberData(nameof(StepKinds))]
    public void Each_step_kind_lets_the_chain_go_on_in_its_frame(string kind, Func<ZAsync, ZAsync> addStep, int expectedFrame)
    {
        int goneOnAt = -1;
        ZAsync chain = addStep(ZAsync.Start()).Then(() => goneOnAt = Time.FrameCount);

        // Runs past the latest expected frame, 4, so a mark still at -1 means the chain is stuck
        // and not merely late.
        Frames(6);

        Assert.True(expectedFrame == goneOnAt, $"{kind}: expected frame {expectedFrame}, went on at {goneOnAt}");
        // The marker is the last step, so the chain is finished exactly when the marker ran; a
        // step that withholds next leaves it unfinished.
        Assert.Equal(expectedFrame >= 0, chain.IsFinished);
    }

    /// <summary>
    /// Started before frame 1, its two yields put its end in frame 2.
    /// </summary>
    static IEnumerator TwoFrames()
    {
        yield return null;
        yield return null;
    }

    [Fact]
    public void Start_with_a_callback_runs_it_before_returning_and_the_chain_is_already_finished()
    {
        bool ran = false;

        ZAsync chain = ZAsync.Start(() => ran = true);

        Assert.True(ran);
        Assert.True(chain.IsFinished);
    }

    [Fact]
    public void A_callback_after_a_one_second_wait_runs_one_second_of_game_time_later()
    {
        int ranAt = -1;
        ZAsync chain = ZAsync.Start().WaitForSeconds(1f).Then(() => ranAt = Time.FrameCount);

        // 7 * 0.125 = 0.875 s, still short of the second.
        Frames(7);
        Assert.Equal(-1, ranAt);
        Assert.False(chain.IsFinished);

        // The eighth step brings the elapsed time to exactly 1 s, which is enough: the wait ends
        // on reaching its length, not on passing it.
        Frames(1);
        Assert.Equal(8, ranAt);
        Assert.Equal(1.0, Time.GameTime, 6);
        Assert.True(chain.IsFinished);
    }

    [Fact]
    public void Steps_run_in_order_and_the_ones_that_end_at_once_run_back_to_back_inside_one_call()
    {
        var order = new List<string>();
        Action? resume = null;

        // Step "a" hands its next out instead of calling it, so the chain halts there and the
        // later steps queue up.
        ZAsync chain = ZAsync.Start(next => { order.Add("a"); resume = next; })
            .Then(() => order.Add("b"))
            .Then(next => { order.Add("c"); next(); })
            .Then(() => order.Add("d"));
        Assert.Equal(["a"], order);
        Assert.False(chain.IsFinished);

        // This one call runs "b", "c" and "d" before it returns, because "c" calls its own next
        // inside it.
        resume!();

        Assert.Equal(["a", "b", "c", "d"], order);
        Assert.True(chain.IsFinished);
    }

    [Fact]
    public void A_chain_that_ran_dry_starts_a_later_step_at_once_and_stays_finished_while_it_waits()
    {
        ZAsync chain = ZAsync.Start(() => { });
        int ranAt = -1;

        chain.WaitForFrames(1).Then(() => ranAt = Time.FrameCount);

        // IsFinished stays true although a wait is pending, so on a chain extended after it ran
        // dry it does not tell whether the added steps are done.
        Assert.True(chain.IsFinished);
        Frames(1);
        Assert.Equal(1, ranAt);
    }

    [Fact]
    public void A_step_that_calls_next_twice_advances_the_chain_twice()
    {
        var order = new List<string>();
        Action? resume = null;
        ZAsync.Start(next => resume = next)
            .Then(_ => order.Add("b"))
            .Then(() => order.Add("c"))
            .Then(() => order.Add("d"));

        // Runs "b" and halts there, since "b" ignores its next.
        resume!();
        resume!();

        // The second call went on past "b", which never called its next.
        Assert.Equal(["b", "c", "d"], order);
    }

    [Fact]
    public void Kill_only_logs_the_engine_error_and_the_chain_does_not_go_on()
    {
        bool wentOn = false;

        // Calls kill and never next, so the marker stays queued and the chain counts as
        // unfinished.
        ZAsync chain = ZAsync.Start().Then((_, kill) => kill()).Then(() => wentOn = true);
        Frames(2);

        Assert.Equal(["TODO: kill!"], Errors);
        Assert.False(wentOn);
        Assert.False(chain.IsFinished);
    }

    [Fact]
    public void A_condition_that_never_holds_logs_the_timeout_once_and_the_chain_goes_on_after_the_timeout()
    {
        int asked = 0;
        int wentOnAt = -1;
        ZAsync.Start().When(() => { asked++; return false; }, 0.5f).Then(() => wentOnAt = Time.FrameCount);

        // Four frames are exactly 0.5 s; the timeout has to be exceeded, so nothing is logged yet.
        Frames(4);
        Assert.Equal(-1, wentOnAt);
        Assert.Empty(Errors);

        Frames(3);
        // Asked at once and in frames 1 to 5; in frame 5 the elapsed 0.625 s passed the timeout.
        Assert.Equal(5, wentOnAt);
        // Frames 6 and 7 also ran, so a count of 6 shows that the condition is no longer asked
        // after the timeout.
        Assert.Equal(6, asked);
        string error = Assert.Single(Errors);
        Assert.StartsWith("[ERROR][ZAsync:When]A WHEN Timeout!!!\n\n", error);
    }

    [Fact]
    public void When_waits_twenty_seconds_by_default()
    {
        bool wentOn = false;
        ZAsync.Start().When(() => false).Then(() => wentOn = true);

        // Twenty frames of 1 s reach the default limit without passing it; the 21st does.
        Running.RunFrames(20, 1f);
        Assert.False(wentOn);
        Running.RunFrames(1, 1f);
        Assert.True(wentOn);
    }

    [Fact]
    public void An_error_in_a_step_reaches_the_call_that_ran_it()
    {
        var error = new InvalidOperationException("boom");

        // The same exception instance comes out of Start, neither wrapped nor logged away.
        Assert.Same(error, Assert.Throws<InvalidOperationException>(() => ZAsync.Start(() => throw error)));

        Action? resume = null;
        ZAsync.Start(next => resume = next).Then(() => throw error);
        // The failing step runs inside next, so its error surfaces at whoever calls next, not
        // where the step was added.
        Assert.Same(error, Assert.Throws<InvalidOperationException>(() => resume!()));
    }

    [Fact]
    public void An_error_in_a_step_started_by_a_frame_task_is_reported_and_the_frame_goes_on()
    {
        int frames = 0;
        // This step is run by the frame loop, which has no caller to throw to. The second chain
        // proves that the loop survives: it must still go on in frame 2.
        ZAsync.Start().WaitForFrames(1).Then(() => throw new InvalidOperationException("late boom"));
        ZAsync.Start().WaitForFrames(2).Then(() => frames = Time.FrameCount);

        Frames(2);

        Assert.Equal(2, frames);
        Assert.Contains(Logs, l => l.Message.Contains("late boom"));
    }

    [Fact]
    public void WaitFinish_gives_a_frame_task_that_ends_with_the_chain()
    {
        ZAsync chain = ZAsync.Start().WaitForFrames(2);
        FrameTask finished = chain.WaitFinish();
        int resumedAt = -1;
        // A second task yields on the chain's task, to show that the waiter resumes in the very
        // frame the chain ends.
        ZAsyncManager.Instance!.StartTask(AfterTask(finished, () => resumedAt = Time.FrameCount));

        Frames(1);
        Assert.False(finished.IsDone);
        Frames(1);
        Assert.True(finished.IsDone);
        Assert.Equal(2, resumedAt);

        // For a chain that is already finished the task is done from the start, without a frame
        // being run.
        Assert.True(ZAsync.Start(() => { }).WaitFinish().IsDone);
    }

    static IEnumerator AfterTask(FrameTask task, Action then)
    {
        yield return task;
        then();
    }

    /// <summary>
    /// Adapts one worker body to the three overloads. The plain callback has no next to pass, so it
    /// hands the body an empty action and the step goes on once the callback returns.
    /// </summary>
    public static TheoryData<string, Func<ZAsync, Action<Action>, ZAsync>> ThreadForms => new()
    {
        { "plain callback", (c, work) => c.Thread(() => work(() => { })) },
        { "callback with next", (c, work) => c.Thread(next => work(next)) },
        { "callback with a parameter", (c, work) => c.Thread((param, next) => { Assert.Equal("payload", param); work(next); }, "payload") },
    };

    [Theory]
    [MemberData(nameof(ThreadForms))]
    public void A_thread_step_goes_on_in_the_first_frame_after_its_worker_is_done_on_the_frame_thread(string form, Func<ZAsync, Action<Action>, ZAsync> addStep)
    {
        // Holds the worker back, so that frames 1 to 3 surely run while it is still busy.
        using var release = new ManualResetEventSlim();
        Thread? worker = null;
        int wentOnThread = 0;
        int wentOnAt = -1;
        ZAsync chain = addStep(ZAsync.Start(), next =>
        {
            worker = Thread.CurrentThread;
            release.Wait();
            next();
        }).Then(() =>
        {
            wentOnThread = Environment.CurrentManagedThreadId;
            wentOnAt = Time.FrameCount;
        });
        Frames(3);
        Assert.Equal(-1, wentOnAt);
        Assert.Equal(1, ZAsyncManager.Instance!.ThreadCount);

        release.Set();
        // Once the worker's thread has ended its done flag is surely set.
        SpinWait.SpinUntil(() => worker is not null, TimeSpan.FromSeconds(10));
        // The worker variable is set on the worker's own thread, so it has to be seen non-null
        // before it can be joined.
        Assert.True(worker!.Join(TimeSpan.FromSeconds(10)));
        Frames(1);

        // Three frames passed while the worker was blocked, and the one run after it ended makes
        // 4.
        Assert.True(4 == wentOnAt, form);
        Assert.NotEqual(Environment.CurrentManagedThreadId, worker.ManagedThreadId);
        // The test's thread runs the frames, so the steps after the worker are back on it.
        Assert.Equal(Environment.CurrentManagedThreadId, wentOnThread);
        Assert.Equal(0, ZAsyncManager.Instance!.ThreadCount);
        Assert.True(chain.IsFinished);
    }

    [Fact]
    public void An_error_raised_by_a_worker_is_raised_on_the_frame_thread_and_the_chain_does_not_go_on()
    {
        Thread? worker = null;
        bool wentOn = false;
        ZAsync.Start().Thread(() =>
        {
            worker = Thread.CurrentThread;
            throw new InvalidOperationException("worker boom");
        }).Then(() => wentOn = true);

        SpinWait.SpinUntil(() => worker is not null, TimeSpan.FromSeconds(10));
        // The worker has to be over before the single frame below, or that frame could come too
        // early to report the error.
        Assert.True(worker!.Join(TimeSpan.FromSeconds(10)));
        Frames(1);

        Assert.False(wentOn);
        Logged report = Assert.Single(Logs, l => l.Message.Contains("worker boom"));
        // The report carries the test's thread id, so the error was carried over and raised in the
        // frame instead of on the worker.
        Assert.Equal(Environment.CurrentManagedThreadId, report.ThreadId);
        // A failed worker leaves the count just like a successful one.
        Assert.Equal(0, ZAsyncManager.Instance!.ThreadCount);
    }
}
