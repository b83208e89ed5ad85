using Orvex;

namespace Zorbit;

/// <summary>
/// Base of every loader. Loaders are pooled by their concrete type and <see cref="Url"/>, so concurrent
/// requests for one resource share one loader; every request adds a reference that its owner gives back
/// with <see cref="Release()"/>. Completion is reported once to every callback waiting for it, and at once
/// to callbacks that arrive later. A loader whose count drops to zero is parked and disposed by the next
/// collection pass of <see cref="ZResourceModule"/>, unless it is requested again first.
/// </summary>
/// <remarks>
/// A concrete loader has a public constructor without parameters, calls the base <see cref="Init"/> first
/// and then starts its work, calls <see cref="OnFinish"/> exactly once (with null for a failure), frees
/// what it loaded in <see cref="DoDispose"/>, and offers a static <c>Load</c> that calls
/// <see cref="AutoNew{T}"/>. Everything here belongs to the frame thread.
/// </remarks>
public abstract partial class AbstractResourceLoader : IAsyncObject
{
    /// <summary>A completion callback: whether a result is present, and the result.</summary>
    public delegate void LoaderDelgate(bool isOk, object? resultObject);

    readonly List<LoaderDelgate> _afterFinishedCallbacks = new();
    string _desc = "";
    float _progress;
    bool _isDisposed;
    bool _isDetached;

    /// <summary>The loaded result; null until <see cref="OnFinish"/>, and null for a failure.</summary>
    public object? ResultObject { get; private set; }

    /// <summary>True from <see cref="OnFinish"/> on.</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>True when the loader completed without a result (or completed while parked).</summary>
    public bool IsError { get; private set; }

    /// <summary>True when the loader was created outside the pool (see <see cref="AutoNew{T}"/>).</summary>
    public bool IsForceNew { get; private set; }

    /// <summary>True while the loader is parked: its count reached zero and a collection pass will dispose it.</summary>
    public bool IsReadyDisposed { get; private set; }

    /// <summary>Called when the loader is disposed.</summary>
    public event Action? DisposeEvent;

    /// <summary>Real seconds since start-up when <see cref="Init"/> ran; -1 before.</summary>
    public float InitTiming { get; private set; } = -1f;

    /// <summary>Real seconds since start-up when <see cref="OnFinish"/> ran; -1 before.</summary>
    public float FinishTiming { get; private set; } = -1f;

    /// <summary>The number of requests that have not been released yet.</summary>
    public int RefCount { get; private set; }

    /// <summary>The key the loader was requested with; what it names (a bundle, an asset, an address) is the concrete loader's.</summary>
    public string Url { get; private set; } = "";

    /// <summary>How far the work has come, from 0 to 1; loaders that wrap others report the inner loader's progress.</summary>
    public virtual float Progress
    {
        get => _progress;
        set => _progress = value;
    }

    /// <summary>Called with the new text whenever <see cref="Desc"/> is set.</summary>
    public event Action<string>? SetDescEvent;

    /// <summary>A short description of what was loaded (for example a texture's size), for tools.</summary>
    public virtual string Desc
    {
        get => _desc;
        set
        {
            _desc = value;
            SetDescEvent?.Invoke(value);
        }
    }

    /// <summary>True when the loader completed with a result and is not parked.</summary>
    public bool IsSuccess => !IsError && ResultObject is not null && !IsReadyDisposed;

    /// <summary>The same as <see cref="ResultObject"/>.</summary>
    public object? AsyncResult => ResultObject;

    /// <summary>Always null: loaders report failures through the log.</summary>
    public string? AsyncMessage => null;

    /// <summary>Real seconds from <see cref="Init"/> to <see cref="OnFinish"/> once completed; -1 before.</summary>
    public float FinishUsedTime => IsCompleted ? FinishTiming - InitTiming : -1f;

    /// <summary>
    /// Resets the completion state and remembers <paramref name="url"/>; concrete loaders call this first
    /// and then start their work. The reference count is not touched.
    /// </summary>
    public virtual void Init(string url, object?[] args)
    {
        InitTiming = Time.RealtimeSinceStartup;
        ResultObject = null;
        IsReadyDisposed = false;
        IsCompleted = false;
        IsError = false;
        Url = url;
        Progress = 0f;
    }

    /// <summary>
    /// Completes the loader with <paramref name="resultObj"/> (null for a failure) and calls the waiting
    /// callbacks in the order they were added. A parked loader keeps the result for its disposal but
    /// reports a failure.
    /// </summary>
    protected virtual void OnFinish(object? resultObj)
    {
        ResultObject = resultObj;
        object? delivered = IsReadyDisposed ? null : ResultObject;
        FinishTiming = Time.RealtimeSinceStartup;
        Progress = 1f;
        IsError = delivered is null;
        IsCompleted = true;
        DoCallback(IsSuccess, delivered);
        if (IsReadyDisposed)
        {
            Log.Trace("[BaseResourceLoader:OnFinish]时，准备Disposed {0}", Url);
        }
        // Disposed while still loading: nobody can release this loader any more, so what it just got
        // (inner loaders, copies) is freed now instead of staying loaded for the rest of the run.
        if (_isDisposed)
        {
            DoDispose();
        }
    }

    /// <summary>
    /// Registers a completion callback. On a completed loader it runs at once, with <c>isOk</c> telling
    /// whether a result is present; otherwise it runs when the loader completes. Null is ignored.
    /// </summary>
    public void AddCallback(LoaderDelgate? callback)
    {
        if (callback is null)
        {
            return;
        }
        if (IsCompleted)
        {
            if (ResultObject is null)
            {
                Log.Warning("Null ResultAsset {0}", Url);
            }
            callback(ResultObject is not null, ResultObject);
            return;
        }
        _afterFinishedCallbacks.Add(callback);
    }

    /// <summary>Calls every waiting callback once, in the order added, and forgets them.</summary>
    protected void DoCallback(bool isOk, object? resultObj)
    {
        // A callback may add callbacks or release loaders; work on a snapshot so each runs exactly once.
        LoaderDelgate[] callbacks = _afterFinishedCallbacks.ToArray();
        _afterFinishedCallbacks.Clear();
        foreach (LoaderDelgate callback in callbacks)
        {
            callback(isOk, resultObj);
        }
    }

    /// <summary>
    /// Gives back one reference. At zero the loader is parked: the next collection pass disposes it unless
    /// it is requested again before.
    /// </summary>
    public virtual void Release()
    {
        bool debug = Application.IsDevelopmentBuild;
        if (IsReadyDisposed && debug)
        {
            Log.Warning("[{0}]Too many dipose! {1}, Count: {2}", GetType().Name, Url, RefCount);
        }
        RefCount--;
        if (RefCount >= 1)
        {
            return;
        }
        if (debug)
        {
            if (RefCount < 0)
            {
                Log.Error("[{3}]RefCount< 0, {0} : {1}, NowRefCount: {2}, Will be fix to 0", [GetType().Name, Url, RefCount, GetType()]);
                RefCount = 0;
            }
            if (UnUsesLoaders.ContainsKey(this))
            {
                Log.Error("[{1}]UnUsesLoader exists: {0}", this, GetType());
            }
        }
        UnUsesLoaders[this] = Time.GameTime;
        IsReadyDisposed = true;
        OnReadyDisposed();
    }

    /// <summary>Gives back one reference; with <paramref name="gcNow"/> a collection pass runs at once.</summary>
    public virtual void Release(bool gcNow)
    {
        Release();
        if (gcNow)
        {
            DoGarbageCollect();
        }
    }

    /// <summary>Takes a parked loader back into use.</summary>
    protected virtual void Revive() => IsReadyDisposed = false;

    /// <summary>Called when the count has reached zero and the loader has been parked.</summary>
    protected virtual void OnReadyDisposed()
    {
    }

    /// <summary>Frees what the loader loaded; runs once, at disposal, or at completion for a loader disposed while loading.</summary>
    protected virtual void DoDispose()
    {
    }

    /// <summary>Disposes the loader now: it leaves the pool and frees what it loaded. Collection passes call this.</summary>
    public void Dispose() => DisposeNow();

    /// <summary>Disposes the loader now whatever its count; meant for a loader with a single holder.</summary>
    public virtual void ForceDispose()
    {
        if (RefCount != 1)
        {
            Log.Warning("[ForceDisose]Use force dispose to dispose loader, recommend this loader RefCount == 1");
        }
        DisposeNow();
    }

    void DisposeNow()
    {
        // A loader can be reached twice (a forced disposal and then a collection pass); freeing twice would
        // release the loaders it holds twice and unbalance loaders other users still hold.
        if (_isDisposed)
        {
            return;
        }
        _isDisposed = true;
        DisposeEvent?.Invoke();
        if (!IsForceNew && !_isDetached && !RemoveFromPool())
        {
            Log.Warning("[{0}:Dispose]No Url: {1}, Cur RefCount: {2}", GetType().Name, Url, RefCount);
        }
        if (IsCompleted)
        {
            DoDispose();
        }
    }

    /// <summary>
    /// Takes the loader out of the pool, so that the next request of its key starts a new loader that loads
    /// afresh; whoever holds this one keeps it until they release it, and it is disposed as usual.
    /// </summary>
    internal void Detach()
    {
        if (!IsForceNew && !_isDetached && RemoveFromPool())
        {
            _isDetached = true;
        }
    }

    /// <summary>Removes this loader's pool entry; an entry that now holds another loader is left alone.</summary>
    bool RemoveFromPool()
    {
        Dictionary<string, AbstractResourceLoader> pool = TypeDict(GetType());
        if (!pool.TryGetValue(Url, out AbstractResourceLoader? pooled) || pooled != this)
        {
            return false;
        }
        pool.Remove(Url);
        return true;
    }

    /// <summary>Shows the type and the key.</summary>
    public override string ToString() => $"{GetType().Name}({Url})";
}
