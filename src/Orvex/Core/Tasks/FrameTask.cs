using System.Collections;

namespace Orvex;

/// <summary>
/// A routine stepped by the frame loop, started with <see cref="Behaviour.StartTask"/>. Its first step
/// runs inside the call that starts it, up to its first yield; what it yields decides when it goes on:
/// <list type="bullet">
/// <item><c>null</c> (or any value not listed here): in the frame-task step of the next frame;</item>
/// <item><see cref="WaitForSeconds"/>: once that much game time has passed;</item>
/// <item><see cref="WaitForEndOfFrame"/>: at the end of the current frame;</item>
/// <item>another <see cref="FrameTask"/>: as soon as that task has ended (at once when it already has);</item>
/// <item>an <see cref="IEnumerator"/>: runs that routine as part of this task, at once, and goes on when it ends;</item>
/// <item>a <see cref="FrameWait"/>: once its condition no longer holds.</item>
/// </list>
/// A task ends when its routine ends, when it raises (the error is reported to the console and kept in
/// <see cref="Error"/>), when it is stopped, when its host is destroyed or when its host's object is
/// deactivated.
/// </summary>
public sealed class FrameTask
{
    internal enum WaitKind
    {
        None,
        NextFrame,
        Seconds,
        EndOfFrame,
        Task,
        Condition,
    }

    IEnumerator[] _stack = new IEnumerator[4];
    int _depth;

    internal WaitKind _wait;
    internal double _resumeAt;
    internal int _yieldFrame;
    internal FrameTask? _awaited;
    internal FrameWait? _condition;
    internal bool _inFrameList;
    internal bool _running;
    internal List<FrameTask>? _waiters;

    internal FrameTask(Behaviour host, IEnumerator routine)
    {
        Host = host;
        _stack[_depth++] = routine;
    }

    /// <summary>The behaviour the task runs on.</summary>
    public Behaviour Host { get; }

    /// <summary>True once the task has ended, for whatever reason.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The error that ended the task, or null.</summary>
    public Exception? Error { get; internal set; }

    internal IEnumerator Top => _stack[_depth - 1];

    internal int Depth => _depth;

    internal void Push(IEnumerator routine)
    {
        if (_depth == _stack.Length)
        {
            Array.Resize(ref _stack, _depth * 2);
        }
        _stack[_depth++] = routine;
    }

    internal void Pop()
    {
        IEnumerator finished = _stack[--_depth];
        _stack[_depth] = null!;
        (finished as IDisposable)?.Dispose();
    }

    /// <summary>Disposes the routines still on the stack, innermost first, so that their finally blocks run.</summary>
    internal void DisposeStack()
    {
        while (_depth > 0)
        {
            IEnumerator routine = _stack[--_depth];
            _stack[_depth] = null!;
            try
            {
                (routine as IDisposable)?.Dispose();
            }
            catch (Exception ex)
            {
                Console.LogException(ex, $"ending a frame task of {Host.GetType().FullName} on '{Host.Name}'");
            }
        }
    }

    /// <summary>Ends the task now; tasks waiting for it go on in the next frame.</summary>
    internal void Stop() => Host.SceneObject.Engine.Tasks.Finish(this, null, resumeWaitersNow: false);
}
