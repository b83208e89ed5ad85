using Orvex;

namespace Zorbit;

/// <summary>
/// The main-thread dispatcher: a component on the hidden scene object "[AsyncManager]" that runs, once per
/// frame, the callbacks other threads queued with <see cref="ZAsync.AddMainThreadCall"/>; hosts the frame
/// tasks of the step chains (<see cref="ZAsync"/>); and keeps the worker threads of thread steps so that
/// they can be stopped when the application quits.
/// </summary>
public sealed class ZAsyncManager : ZBehaviour
{
    /// <summary>The name of the scene object the dispatcher lives on.</summary>
    public const string SceneObjectName = "[AsyncManager]";

    // Guards the queues: other threads add while the frame thread runs what was queued.
    static readonly object s_gate = new();
    static volatile ZAsyncManager? _instance;

    // Calls queued from other threads before the frame thread first used the dispatcher of their engine.
    static readonly List<Action> s_waiting = new();
    static Engine? s_waitingEngine;

    List<Action> _mainThreadCallbacks = new();
    List<Action> _running = new();
    readonly HashSet<ZAsyncWorker> _threads = new();
    Engine? _engine;

    /// <summary>
    /// The dispatcher of the running game, created with its scene object on first use (on the frame thread);
    /// null while no engine runs or once the application has begun to quit.
    /// </summary>
    public static ZAsyncManager? Instance
    {
        get
        {
            Engine? engine = Engine.Current;
            if (engine is null || !engine.IsRunning || engine.IsQuitting || IsApplicationQuited)
            {
                return null;
            }
            ZAsyncManager? current = _instance;
            if (EngineObject.Exists(current))
            {
                return current;
            }
            if (!engine.IsFrameThread)
            {
                throw new InvalidOperationException("The dispatcher is created on the frame thread; read ZAsyncManager.Instance there first.");
            }
            var host = new SceneObject(SceneObjectName);
            DontDestroyOnLoad(host);
            return host.AddComponent<ZAsyncManager>();
        }
    }

    /// <summary>How many worker threads of thread steps are running and tracked.</summary>
    public int ThreadCount => _threads.Count;

    /// <summary>
    /// Queues <paramref name="call"/> for the frame thread; any thread may call this. Calls run in the order
    /// they were queued, each once, in a frame update of the dispatcher. A call queued while no game runs,
    /// or once quitting has begun, is dropped with a warning.
    /// </summary>
    internal static void Enqueue(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        Engine? engine = Engine.Current;
        if (engine is not null && engine.IsFrameThread)
        {
            // Creating the dispatcher here is allowed; on another thread only an existing one is used.
            _ = Instance;
        }
        lock (s_gate)
        {
            ZAsyncManager? manager = _instance;
            if (EngineObject.Exists(manager) && manager._engine == engine && !IsApplicationQuited)
            {
                manager._mainThreadCallbacks.Add(call);
                return;
            }
            if (engine is not null && engine.IsRunning && !engine.IsQuitting && !IsApplicationQuited)
            {
                if (s_waitingEngine != engine)
                {
                    s_waiting.Clear();
                    s_waitingEngine = engine;
                }
                s_waiting.Add(call);
                return;
            }
        }
        Log.Warning("[ZAsync]No game is running, a main-thread call is dropped: {0}", call.Method);
    }

    /// <summary>Stops every tracked worker thread at once, without waiting for its step, and forgets them.</summary>
    /// <remarks>
    /// Workers cannot be killed from outside: each is woken from any wait with an interruption, its step can
    /// no longer finish, and as a background thread it cannot keep the process alive.
    /// </remarks>
    public void StopAllThreads()
    {
        foreach (ZAsyncWorker worker in _threads)
        {
            worker.Stop();
        }
        _threads.Clear();
    }

    internal void Track(ZAsyncWorker worker) => _threads.Add(worker);

    internal void Forget(ZAsyncWorker worker) => _threads.Remove(worker);

    /// <inheritdoc/>
    protected override void Awake()
    {
        lock (s_gate)
        {
            Debuger.Assert(!EngineObject.Exists(_instance) || _instance == this, "Only one ZAsyncManager may exist; another lives on '{0}'", _instance?.Name ?? "");
            _engine = Engine.Current;
            _instance = this;
            if (s_waitingEngine == _engine)
            {
                _mainThreadCallbacks.AddRange(s_waiting);
            }
            s_waiting.Clear();
            s_waitingEngine = null;
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        List<Action> due;
        lock (s_gate)
        {
            if (_mainThreadCallbacks.Count == 0)
            {
                return;
            }
            due = _mainThreadCallbacks;
            _mainThreadCallbacks = _running;
            _running = due;
        }
        // Calls queued while these run wait for the next frame; one that raises does not keep the rest from running.
        try
        {
            foreach (Action call in due)
            {
                try
                {
                    call();
                }
                catch (Exception ex)
                {
                    Log.LogException(ex);
                }
            }
        }
        finally
        {
            due.Clear();
        }
    }

    /// <inheritdoc/>
    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        StopAllThreads();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopAllThreads();
        lock (s_gate)
        {
            if (_instance == this)
            {
                _instance = null;
            }
        }
    }
}
