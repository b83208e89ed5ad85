using System.Collections;
using Orvex;

namespace Zorbit;

/// <summary>
/// A step chain: steps run one after another, each ending when it calls the chain's <c>next</c>. A step may
/// end at once, after frames or seconds of game time, when a condition holds, when a frame task ends, or when
/// work on a worker thread is done. Every step-adding operation returns the chain, so calls can be chained:
/// <code>ZAsync.Start(ShowIntro).WaitForSeconds(1f).Then(next => LoadLevel(next)).Then(Play);</code>
/// </summary>
/// <remarks>
/// The first step runs inside the call that adds it, and steps that end at once run back to back inside one
/// call; a chain that ran dry starts the next step it is given at once. Steps, <c>next</c> and the waiting
/// frame tasks (hosted on <see cref="ZAsyncManager"/>) all run on the frame thread; workers of thread steps
/// only set their own done flag. An error raised by a step reaches whoever ran it: the call that added the
/// step, the <c>next</c> call that started it, or the dispatcher's frame task (which the engine reports).
/// </remarks>
public sealed class ZAsync
{
    Queue<Action<Action>>? _cacheCallbacks;
    bool _canNext = true;
    readonly Action _next;

    ZAsync() => _next = Next;

    /// <summary>True once a step has ended while no other was queued; stays true when more steps are added.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>A new chain without steps.</summary>
    public static ZAsync Start() => new();

    /// <summary>A new chain whose first step runs <paramref name="callback"/> at once.</summary>
    public static ZAsync Start(Action callback) => new ZAsync().Then(callback);

    /// <summary>A new chain whose first step calls <paramref name="thenFunc"/> at once with the chain's <c>next</c>.</summary>
    public static ZAsync Start(Action<Action> thenFunc) => new ZAsync().Then(thenFunc);

    /// <summary>Queues <paramref name="call"/> to run on the frame thread in the dispatcher's next frame update; any thread may call this.</summary>
    public static void AddMainThreadCall(Action call) => ZAsyncManager.Enqueue(call);

    /// <summary>A step that runs <paramref name="callback"/> and goes on.</summary>
    public ZAsync Then(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return WaitNext(next =>
        {
            callback();
            next();
        });
    }

    /// <summary>A step that calls <paramref name="thenFunc"/> with <c>next</c>; the chain goes on when it calls <c>next</c> (once).</summary>
    public ZAsync Then(Action<Action> thenFunc)
    {
        ArgumentNullException.ThrowIfNull(thenFunc);
        return WaitNext(thenFunc);
    }

    /// <summary>
    /// As <see cref="Then(Action{Action})"/>, with a second callable, <c>kill</c>, that only logs the engine
    /// error "TODO: kill!": chains cannot be cancelled.
    /// </summary>
    public ZAsync Then(Action<Action, Action> thenFunc)
    {
        ArgumentNullException.ThrowIfNull(thenFunc);
        return WaitNext(next => thenFunc(next, Kill));
    }

    /// <summary>
    /// A step that goes on once <paramref name="retBool"/> answers true, asked at once and then once a frame;
    /// after more than <paramref name="timeout"/> seconds of game time it logs "[ZAsync:When]A WHEN Timeout!!!"
    /// and goes on all the same.
    /// </summary>
    public ZAsync When(Func<bool> retBool, float timeout = 20f)
    {
        ArgumentNullException.ThrowIfNull(retBool);
        return WaitNext(next => RunTask(WaitCondition(retBool, timeout, next)));
    }

    /// <summary>The same step as <see cref="When"/>.</summary>
    public ZAsync Until(Func<bool> retBool, float timeout = 20f) => When(retBool, timeout);

    /// <summary>A step that runs <paramref name="threadCalAction"/> on a worker thread and goes on in the first frame after it returned.</summary>
    public ZAsync Thread(Action threadCalAction)
    {
        ArgumentNullException.ThrowIfNull(threadCalAction);
        return Thread((_, next) =>
        {
            threadCalAction();
            next();
        }, null);
    }

    /// <summary>A step that runs <paramref name="threadCalAction"/> on a worker thread and goes on in the first frame after the worker called <c>next</c>.</summary>
    public ZAsync Thread(Action<Action> threadCalAction)
    {
        ArgumentNullException.ThrowIfNull(threadCalAction);
        return Thread((_, next) => threadCalAction(next), null);
    }

    /// <summary>
    /// A step that runs <paramref name="threadCalAction"/> with <paramref name="param"/> on a worker thread and
    /// goes on in the first frame after the worker called <c>next</c>. The worker must touch nothing of the
    /// game but what it was given: everything else goes through <see cref="AddMainThreadCall"/>.
    /// </summary>
    public ZAsync Thread(Action<object?, Action> threadCalAction, object? param)
    {
        ArgumentNullException.ThrowIfNull(threadCalAction);
        return Rovant(_Thread(threadCalAction, param));
    }

    /// <summary>
    /// The frame-task routine of a thread step: starts a worker calling <paramref name="threadCalAction"/> with
    /// <paramref name="param"/> and a <c>next</c> that only marks it done, then checks once a frame, starting at
    /// once, and ends when it is done. An error the worker raised is raised here, on the frame thread.
    /// </summary>
    public static IEnumerator _Thread(Action<object?, Action> threadCalAction, object? param = null)
    {
        ArgumentNullException.ThrowIfNull(threadCalAction);
        return RunWorker(threadCalAction, param);
    }

    /// <summary>A step that runs <paramref name="enumtor"/> as a frame task on the dispatcher and goes on when it has ended.</summary>
    public ZAsync Rovant(IEnumerator enumtor)
    {
        ArgumentNullException.ThrowIfNull(enumtor);
        return WaitNext(next => RunTask(AwaitThenNext(enumtor, next)));
    }

    /// <summary>A step that waits for the running frame task <paramref name="co"/> to end (at once when it has).</summary>
    public ZAsync Rovant(FrameTask co)
    {
        ArgumentNullException.ThrowIfNull(co);
        return WaitNext(next => RunTask(AwaitThenNext(co, next)));
    }

    /// <summary>A step that goes on <paramref name="frameCount"/> frames later (at once for 0 or less).</summary>
    public ZAsync WaitForFrames(int frameCount) => WaitNext(next => RunTask(WaitFrames(frameCount, next)));

    /// <summary>A step that goes on once <paramref name="time"/> seconds of game time have passed.</summary>
    public ZAsync WaitForSeconds(float time)
    {
        var wait = new WaitForSeconds(time);
        return WaitNext(next => RunTask(AwaitThenNext(wait, next)));
    }

    /// <summary>A step that goes on once the current frame has been drawn.</summary>
    public ZAsync WaitForEndOfFrame() => WaitNext(next => RunTask(AwaitThenNext(new WaitForEndOfFrame(), next)));

    /// <summary>
    /// A frame task on the dispatcher that ends in the first frame in which the chain <see cref="IsFinished"/>
    /// (at once when it already is), so that another frame task can wait for the chain.
    /// </summary>
    public FrameTask WaitFinish() => RunTask(WaitForFinish());

    ZAsync WaitNext(Action<Action> step)
    {
        if (_canNext)
        {
            _canNext = false;
            step(_next);
        }
        else
        {
            (_cacheCallbacks ??= new Queue<Action<Action>>()).Enqueue(step);
        }
        return this;
    }

    void Next()
    {
        _canNext = true;
        if (_cacheCallbacks is { Count: > 0 })
        {
            _canNext = false;
            _cacheCallbacks.Dequeue()(_next);
        }
        else
        {
            IsFinished = true;
        }
    }

    static void Kill() => Orvex.Console.LogError("TODO: kill!");

    static FrameTask RunTask(IEnumerator routine)
    {
        ZAsyncManager manager = ZAsyncManager.Instance
            ?? throw new InvalidOperationException("No dispatcher runs (no game is running, or it is quitting): the step's frame task cannot start.");
        return manager.StartTask(routine);
    }

    static IEnumerator AwaitThenNext(object awaited, Action next)
    {
        yield return awaited;
        next();
    }

    static IEnumerator WaitFrames(int frameCount, Action next)
    {
        for (int i = 0; i < frameCount; i++)
        {
            yield return null;
        }
        next();
    }

    static IEnumerator WaitCondition(Func<bool> retBool, float timeout, Action next)
    {
        float elapsed = 0f;
        while (true)
        {
            if (retBool())
            {
                next();
                yield break;
            }
            elapsed += Time.DeltaTime;
            if (elapsed > timeout)
            {
                Log.Error("[ZAsync:When]A WHEN Timeout!!!");
                next();
                yield break;
            }
            yield return null;
        }
    }

    static IEnumerator RunWorker(Action<object?, Action> threadCalAction, object? param)
    {
        ZAsyncManager manager = ZAsyncManager.Instance
            ?? throw new InvalidOperationException("No dispatcher runs (no game is running, or it is quitting): the worker cannot be tracked.");
        var worker = new ZAsyncWorker(threadCalAction, param);
        manager.Track(worker);
        worker.Start();
        while (!worker.IsDone)
        {
            yield return null;
        }
        manager.Forget(worker);
        worker.ThrowIfFailed();
    }

    IEnumerator WaitForFinish()
    {
        while (!IsFinished)
        {
            yield return null;
        }
    }
}
