/*
 * Checks how ZAsyncManager carries calls and worker threads over to the frame thread of a running
 * engine. The constructor starts the engine, and the tests advance it by hand with RunFrames, so
 * queued calls run only at known frames on the test's own thread. One group covers the call queue:
 * order, errors, other threads and a missing engine. The other covers the tracked workers, which
 * are interrupted by StopAllThreads or by quitting and whose later steps must then stay undone.
 */
using Orvex;

namespace Zorbit.Tests;

public sealed class ZAsyncManagerTests : ShellTest
{
    public ZAsyncManagerTests() => StartEngine(DevicePlatform.Windows);

    /// <summary>
    /// Fails with a null reference if no engine is present, so tests that dispose of the engine use
    /// it for that call last.
    /// </summary>
    Engine Running => Engine!;

    [Fact]
    public void The_dispatcher_lives_on_its_own_object_that_survives_scene_changes_and_is_made_once()
    {
        ZAsyncManager first = ZAsyncManager.Instance!;

        Assert.Same(first, ZAsyncManager.Instance);
        SceneObject host = SceneObject.Find(ZAsyncManager.SceneObjectName)!;
        Assert.Same(host, first.SceneObject);
        Assert.Equal("[AsyncManager]", host.Name);
        Assert.Equal("DontDestroyOnLoad", host.Scene!.Name);
    }

    /// <summary>
    /// Queueing alone runs nothing. Both calls carry frame 1, and the two further frames would add
    /// entries if a call were kept after running.
    /// </summary>
    [Fact]
    public void Queued_calls_run_once_each_in_queueing_order_in_one_frame_update()
    {
        var ran = new List<string>();
        ZAsync.AddMainThreadCall(() => ran.Add($"a@{Time.FrameCount}"));
        ZAsync.AddMainThreadCall(() => ran.Add($"b@{Time.FrameCount}"));
        Assert.Empty(ran);

        Running.RunFrames(3, 0.1f);

        Assert.Equal(["a@1", "b@1"], ran);
    }

    /// <summary>
    /// The raising call must not hold back the one behind it. Call c is queued during frame 1 and
    /// runs in frame 2, so a call that keeps queueing itself cannot trap a frame in an endless
    /// loop.
    /// </summary>
    [Fact]
    public void A_call_that_raises_is_reported_and_a_call_queued_while_the_queue_runs_waits_for_the_next_frame()
    {
        var ran = new List<string>();
        ZAsync.AddMainThreadCall(() => throw new InvalidOperationException("call boom"));
        ZAsync.AddMainThreadCall(() =>
        {
            ran.Add($"b@{Time.FrameCount}");
            ZAsync.AddMainThreadCall(() => ran.Add($"c@{Time.FrameCount}"));
        });

        Running.RunFrames(3, 0.1f);

        Assert.Equal(["b@1", "c@2"], ran);
        Assert.Contains(Errors, e => e.Contains("call boom"));
    }

    [Fact]
    public void Calls_queued_on_other_threads_run_on_the_frame_thread_even_before_the_dispatcher_existed()
    {
        // A plain list is enough although four threads queue the calls, because the adds
        // themselves all run on the frame thread.
        var ranOn = new List<int>();
        var workers = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                ZAsync.AddMainThreadCall(() => ranOn.Add(Environment.CurrentManagedThreadId));
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        // The queue accepts calls from other threads without creating the scene object; asking for
        // Instance below makes it, and the next frame runs all 4 * 50 = 200 calls.
        Assert.Null(SceneObject.Find(ZAsyncManager.SceneObjectName));

        Assert.NotNull(ZAsyncManager.Instance);
        Running.RunFrames(1, 0.1f);

        Assert.Equal(200, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
    }

    /// <summary>
    /// The producer queues while fifty frames drain, so additions and draining overlap. A call lost
    /// or run twice in that overlap makes the two counts differ.
    /// </summary>
    [Fact]
    public void Calls_queued_on_another_thread_while_the_frame_thread_runs_the_queue_each_run_exactly_once()
    {
        int ran = 0;
        Assert.NotNull(ZAsyncManager.Instance);
        using var stop = new ManualResetEventSlim();
        int queued = 0;
        var producer = new Thread(() =>
        {
            // The cap of 200,000 bounds the queue if the producer outruns the frames.
            while (!stop.IsSet && queued < 200_000)
            {
                // No interlocked add is needed for ran, since the frame thread alone changes it;
                // queued is raised on the producer thread and read here later.
                ZAsync.AddMainThreadCall(() => ran++);
                Interlocked.Increment(ref queued);
            }
        });
        producer.Start();
        Running.RunFrames(50, 0.1f);
        stop.Set();
        producer.Join();
        // Runs what was queued after the fiftieth frame. It must follow Join, or the producer
        // could still add calls that no frame picks up.
        Running.RunFrames(1, 0.1f);

        Assert.Equal(Volatile.Read(ref queued), ran);
    }

    /// <summary>
    /// With the engine disposed of there is no frame left to run the call, so it is reported as a
    /// warning instead of being kept or raising.
    /// </summary>
    [Fact]
    public void A_call_queued_while_no_game_runs_is_dropped_with_a_warning()
    {
        Running.Dispose();
        bool ran = false;

        ZAsync.AddMainThreadCall(() => ran = true);

        Assert.Null(ZAsyncManager.Instance);
        Assert.False(ran);
        Assert.Single(Warnings, w => w.Contains("main-thread call is dropped"));
    }

    /// <summary>
    /// The worker catches the interrupt and still calls next, the hard case: the following step
    /// must stay undone even though it was asked for.
    /// </summary>
    [Fact]
    public void StopAllThreads_wakes_every_tracked_worker_and_their_steps_never_go_on()
    {
        var workers = new List<Thread>();
        int interrupted = 0;
        bool wentOn = false;
        for (int i = 0; i < 2; i++)
        {
            ZAsync.Start().Thread(next =>
            {
                lock (workers)
                {
                    workers.Add(Thread.CurrentThread);
                }
                try
                {
                    Thread.Sleep(Timeout.Infinite);
                }
                catch (ThreadInterruptedException)
                {
                    Interlocked.Increment(ref interrupted);
                    next();
                }
            }).Then(() => wentOn = true);
        }
        ZAsyncManager manager = ZAsyncManager.Instance!;
        Assert.Equal(2, manager.ThreadCount);
        // Waits until both workers have registered and left the lock. An interrupt that arrives
        // before Sleep begins is held by the runtime and ends the sleep at once, so neither worker
        // can miss it.
        SpinWait.SpinUntil(() => { lock (workers) { return workers.Count == 2; } }, TimeSpan.FromSeconds(10));

        manager.StopAllThreads();

        Assert.Equal(0, manager.ThreadCount);
        Assert.All(workers, w => Assert.True(w.Join(TimeSpan.FromSeconds(10))));
        Assert.Equal(2, interrupted);
        // Gives a wrongly queued step two frames in which to show itself before wentOn is checked.
        Running.RunFrames(2, 0.1f);
        Assert.False(wentOn);
    }

    /// <summary>
    /// The infinite sleep can end only through an interrupt, so a successful Join shows that
    /// quitting stopped the worker. Starting a frame wait afterwards raises, as there is no
    /// dispatcher to count the frames.
    /// </summary>
    [Fact]
    public void Once_quitting_has_begun_there_is_no_dispatcher_and_every_tracked_worker_has_been_stopped()
    {
        Thread? worker = null;
        ZAsync.Start().Thread(_ =>
        {
            worker = Thread.CurrentThread;
            Thread.Sleep(Timeout.Infinite);
        });
        // worker is set on the other thread, so the test waits for it before quitting; Join below
        // needs it.
        SpinWait.SpinUntil(() => worker is not null, TimeSpan.FromSeconds(10));
        var seenDuringQuit = new SceneObject("QuitWatcher").AddComponent<QuitWatcher>();

        Application.Quit();
        Running.RunFrames(1, 0.1f);

        Assert.True(ZBehaviour.IsApplicationQuited);
        Assert.True(seenDuringQuit.Asked);
        Assert.Null(seenDuringQuit.Seen);
        Assert.Null(ZAsyncManager.Instance);
        Assert.True(worker!.Join(TimeSpan.FromSeconds(10)));
        Assert.Throws<InvalidOperationException>(() => ZAsync.Start().WaitForFrames(1));
    }

    /// <summary>
    /// Asks for the dispatcher from inside the quit callback. Asked tells a null answer apart from
    /// a callback that never ran, since Seen is null in both cases.
    /// </summary>
    sealed class QuitWatcher : ZBehaviour
    {
        public bool Asked;
        public ZAsyncManager? Seen;

        protected override void OnApplicationQuit()
        {
            base.OnApplicationQuit();
            Asked = true;
            Seen = ZAsyncManager.Instance;
        }
    }

    [Fact]
    public void There_is_no_dispatcher_while_no_engine_runs()
    {
        Running.Dispose();

        Assert.Null(ZAsyncManager.Instance);
    }
}
