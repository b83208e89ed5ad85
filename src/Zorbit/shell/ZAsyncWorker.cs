using System.Runtime.ExceptionServices;

namespace Zorbit;

/// <summary>
/// The worker thread of one thread step. The worker only sets its own flags; the step's frame task reads
/// them on the frame thread.
/// </summary>
internal sealed class ZAsyncWorker
{
    readonly Thread _thread;
    readonly Action<object?, Action> _work;
    readonly object? _param;
    volatile bool _done;
    volatile bool _stopped;
    volatile ExceptionDispatchInfo? _error;

    public ZAsyncWorker(Action<object?, Action> work, object? param)
    {
        _work = work;
        _param = param;
        _thread = new Thread(Run) { IsBackground = true, Name = "ZAsync worker" };
    }

    /// <summary>True once the worker called its <c>next</c>, or raised; never after <see cref="Stop"/>.</summary>
    public bool IsDone => _done && !_stopped;

    public void Start() => _thread.Start();

    /// <summary>Raises, on the calling thread, the error that ended the worker, if one did.</summary>
    public void ThrowIfFailed() => _error?.Throw();

    /// <summary>Ends the step for good and wakes the worker from any wait it is blocked in.</summary>
    public void Stop()
    {
        _stopped = true;
        _thread.Interrupt();
    }

    void Run()
    {
        try
        {
            _work(_param, Finish);
        }
        catch (ThreadInterruptedException) when (_stopped)
        {
        }
        catch (Exception ex)
        {
            // An error escaping a worker would end the process; the frame thread raises it instead.
            _error = ExceptionDispatchInfo.Capture(ex);
            _done = true;
        }
    }

    void Finish() => _done = true;
}
