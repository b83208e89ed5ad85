/*
 * Drives each frame task's stack of iterators from one wait to the next. Begin and the two Run
 * methods lead into Step, which advances the innermost routine until Suspend records a wait or the
 * task ends; Finish then releases the tasks that were waiting for it. A task that awaits another
 * is held in that task's own waiter list, while the remaining waits sit in the lists kept here.
 * Frame numbers and game time come from the engine's TimeState, so RunFrameWaits resumes a task
 * only once FrameCount has passed the frame of its yield.
 */
using System.Collections;

namespace Orvex;

/// <summary>Steps the engine's frame tasks: the waits for frames, seconds and conditions, and the end-of-frame waits.</summary>
internal sealed class TaskScheduler
{
    readonly Engine _engine;
    /// <summary>
    /// A stopped task stays listed until the next RunFrameWaits drops it. The task's _inFrameList
    /// flag mirrors membership and prevents a second entry.
    /// </summary>
    readonly List<FrameTask> _frameWaits = new();
    List<FrameTask> _endOfFrame = new();
    List<FrameTask> _endOfNextFrame = new();
    /// <summary>
    /// While true, new end-of-frame waits go to _endOfNextFrame, so a routine that yields this wait
    /// in a loop runs once per frame instead of keeping RunEndOfFrame looping.
    /// </summary>
    bool _inEndOfFrame;

    public TaskScheduler(Engine engine) => _engine = engine;

    /// <summary>Runs the first step of a new task.</summary>
    public void Begin(FrameTask task) => Step(task);

    /// <summary>Resumes every task whose frame, seconds or condition wait is over.</summary>
    public void RunFrameWaits()
    {
        List<FrameTask> list = _frameWaits;
        // Stepping a task can append to this list, so the pass covers just the entries present now
        // and compacts survivors in place; write never overtakes i. If only B of [A, B, C] is
        // ready and it yields null again, the list grows to [A, B, C, B] and ends as [A, C, B].
        int visiting = list.Count;
        int write = 0;
        for (int i = 0; i < visiting; i++)
        {
            FrameTask task = list[i];
            if (task.IsDone || !IsFrameWait(task._wait))
            {
                task._inFrameList = false;
                continue;
            }
            if (IsReady(task))
            {
                // Cleared before Step so that a new frame wait appends a fresh entry; with the
                // flag still set, WaitFrames would add nothing and the task would drop out of the
                // list.
                task._inFrameList = false;
                // Evaluating a condition runs caller code, which may have stopped this very task.
                if (!task.IsDone)
                {
                    Step(task);
                }
                continue;
            }
            list[write++] = task;
        }
        int count = list.Count;
        // Moves entries appended during the pass down behind the survivors, without stepping them
        // in this frame.
        for (int i = visiting; i < count; i++)
        {
            FrameTask task = list[i];
            if (task._inFrameList && !task.IsDone)
            {
                list[write++] = task;
            }
            else
            {
                task._inFrameList = false;
            }
        }
        list.RemoveRange(write, count - write);
    }

    /// <summary>Resumes the tasks that waited for the end of this frame.</summary>
    public void RunEndOfFrame()
    {
        _inEndOfFrame = true;
        List<FrameTask> due = _endOfFrame;
        for (int i = 0; i < due.Count; i++)
        {
            FrameTask task = due[i];
            if (!task.IsDone && task._wait == FrameTask.WaitKind.EndOfFrame)
            {
                Step(task);
            }
        }
        // The two lists trade places: waits collected during this pass become due next time, and
        // the emptied list is reused.
        due.Clear();
        _endOfFrame = _endOfNextFrame;
        _endOfNextFrame = due;
        _inEndOfFrame = false;
    }

    /// <summary>
    /// Ends a task. Tasks waiting for it go on at once when it ended by itself, or in the next frame when
    /// it was stopped from outside.
    /// </summary>
    public void Finish(FrameTask task, Exception? error, bool resumeWaitersNow)
    {
        if (task.IsDone)
        {
            return;
        }
        // Set before disposal and before waiters resume, so a finally block that stops the same
        // task again returns at the check above.
        task.IsDone = true;
        task.Error = error;
        task._wait = FrameTask.WaitKind.None;
        task.Host._tasks?.Remove(task);
        // A routine that ends its own task is still inside MoveNext and cannot be disposed there;
        // Step's finally block disposes the stack once control is back.
        if (!task._running)
        {
            task.DisposeStack();
        }
        List<FrameTask>? waiters = task._waiters;
        task._waiters = null;
        if (waiters is null)
        {
            return;
        }
        foreach (FrameTask waiter in waiters)
        {
            // A waiter may have ended since it registered here, and must not be stepped again.
            if (waiter.IsDone || waiter._wait != FrameTask.WaitKind.Task || waiter._awaited != task)
            {
                continue;
            }
            if (resumeWaitersNow)
            {
                Step(waiter);
            }
            else
            {
                WaitFrames(waiter, FrameTask.WaitKind.NextFrame);
            }
        }
    }

    void Step(FrameTask task)
    {
        task._wait = FrameTask.WaitKind.None;
        task._awaited = null;
        task._condition = null;
        task._running = true;
        try
        {
            while (true)
            {
                IEnumerator routine = task.Top;
                bool moved;
                try
                {
                    moved = routine.MoveNext();
                }
                catch (Exception ex)
                {
                    // An error in a nested routine ends the whole task: outer routines cannot
                    // catch it, but disposal still runs their finally blocks.
                    Fail(task, ex);
                    return;
                }
                // The routine stopped its own task during MoveNext, so whatever it yielded is
                // ignored.
                if (task.IsDone)
                {
                    return;
                }
                if (!moved)
                {
                    // A finished nested routine hands control back to the one that yielded it,
                    // within this same step.
                    task.Pop();
                    if (task.Depth == 0)
                    {
                        task._running = false;
                        Finish(task, null, resumeWaitersNow: true);
                        return;
                    }
                    continue;
                }
                if (Suspend(task, routine.Current))
                {
                    return;
                }
            }
        }
        finally
        {
            task._running = false;
            if (task.IsDone)
            {
                task.DisposeStack();
            }
        }
    }

    /// <summary>Sets up the wait for what a task yielded; false when the task goes on at once.</summary>
    bool Suspend(FrameTask task, object? yielded)
    {
        switch (yielded)
        {
            case null:
                WaitFrames(task, FrameTask.WaitKind.NextFrame);
                return true;
            case WaitForSeconds seconds:
                // At game time 10 a wait of 0.5 is due at 10.5; zero or negative waits still last
                // until the next frame, through the _yieldFrame check in IsReady.
                task._resumeAt = _engine.TimeState.GameTime + seconds.Seconds;
                WaitFrames(task, FrameTask.WaitKind.Seconds);
                return true;
            case WaitForEndOfFrame:
                task._wait = FrameTask.WaitKind.EndOfFrame;
                (_inEndOfFrame ? _endOfNextFrame : _endOfFrame).Add(task);
                return true;
            case FrameTask other:
                if (other == task)
                {
                    Fail(task, new InvalidOperationException("A frame task cannot wait for itself."));
                    // True makes Step leave its loop; the task is already finished by Fail.
                    return true;
                }
                if (other.IsDone)
                {
                    return false;
                }
                task._wait = FrameTask.WaitKind.Task;
                task._awaited = other;
                (other._waiters ??= new List<FrameTask>()).Add(task);
                return true;
            case IEnumerator nested:
                task.Push(nested);
                return false;
            case FrameWait condition:
                bool keepWaiting;
                try
                {
                    keepWaiting = condition.KeepWaiting;
                }
                catch (Exception ex)
                {
                    Fail(task, ex);
                    return true;
                }
                if (!keepWaiting)
                {
                    return false;
                }
                task._condition = condition;
                WaitFrames(task, FrameTask.WaitKind.Condition);
                return true;
            default:
                WaitFrames(task, FrameTask.WaitKind.NextFrame);
                return true;
        }
    }

    void WaitFrames(FrameTask task, FrameTask.WaitKind kind)
    {
        task._wait = kind;
        task._awaited = null;
        task._yieldFrame = _engine.TimeState.FrameCount;
        if (!task._inFrameList)
        {
            task._inFrameList = true;
            _frameWaits.Add(task);
        }
    }

    bool IsReady(FrameTask task)
    {
        if (_engine.TimeState.FrameCount <= task._yieldFrame)
        {
            return false;
        }
        switch (task._wait)
        {
            case FrameTask.WaitKind.Seconds:
                return _engine.TimeState.GameTime >= task._resumeAt;
            case FrameTask.WaitKind.Condition:
                try
                {
                    return !task._condition!.KeepWaiting;
                }
                catch (Exception ex)
                {
                    Fail(task, ex);
                    // The failed task stays in the list for now and is dropped by the next pass as
                    // done.
                    return false;
                }
            default:
                return true;
        }
    }

    void Fail(FrameTask task, Exception ex)
    {
        Console.LogException(ex, $"frame task of {task.Host.GetType().FullName} on '{task.Host.Name}'");
        Finish(task, ex, resumeWaitersNow: true);
    }

    static bool IsFrameWait(FrameTask.WaitKind kind) =>
        kind is FrameTask.WaitKind.NextFrame or FrameTask.WaitKind.Seconds or FrameTask.WaitKind.Condition;
}
