using System.Collections;
using System.Globalization;
using Orvex;

namespace Zorbit;

/// <summary>
/// One web request ("file://", "jar:file://…!/…", "http://", "https://"). At most <see cref="MAX_WWW_COUNT"/>
/// requests run at once; the others wait on a stack, so the newest starts first when a slot frees up. The
/// result is the engine's <see cref="WebRequest"/>, disposed with the loader.
/// </summary>
public sealed class ZWWWLoader : AbstractResourceLoader
{
    /// <summary>The most requests that run at the same time.</summary>
    public const int MAX_WWW_COUNT = 15;

    /// <summary>Requests running now.</summary>
    public static int WWWLoadingCount { get; internal set; }

    /// <summary>Loaders waiting for a free slot, newest on top.</summary>
    internal static readonly Stack<ZWWWLoader> WWWLoadersStack = new();

    /// <summary>The task that starts waiting requests; null while none wait.</summary>
    internal static FrameTask? _monitorTask;

    /// <summary>Forgets the requests of an engine that has ended: its slots and its waiting loaders.</summary>
    internal static void ForgetQueue()
    {
        WWWLoadingCount = 0;
        WWWLoadersStack.Clear();
        _monitorTask = null;
    }

    /// <summary>Called with the address after each successful request.</summary>
    public static Action<string>? WWWFinishCallback { get; set; }

    /// <summary>Game time when the request started; 0 before.</summary>
    public float BeginLoadTime { get; private set; }

    /// <summary>Game time when the loader completed; 0 before.</summary>
    public float FinishLoadTime { get; private set; }

    /// <summary>The engine's request; null until it starts and after disposal.</summary>
    public WebRequest? Www { get; private set; }

    /// <summary>The answer read as UTF-8 text once the request succeeded; null before, on failure and after disposal.</summary>
    public string? Text => Www?.Text;

    /// <summary>Why the request failed, once it has; null while it runs, on success and after disposal.</summary>
    public string? Error => Www?.Error;

    /// <summary>Bytes downloaded so far.</summary>
    public long Size => Www?.DownloadedBytes ?? 0;

    /// <summary>Bytes per game second once completed; 0 before, or when no game time passed.</summary>
    public float LoadSpeed
    {
        get
        {
            float seconds = FinishLoadTime - BeginLoadTime;
            return IsCompleted && seconds > 0f ? Size / seconds : 0f;
        }
    }

    /// <summary>Requests <paramref name="url"/> (pooled by address); the result given to <paramref name="callback"/> is the <see cref="WebRequest"/>.</summary>
    public static ZWWWLoader Load(string url, LoaderDelgate? callback = null) => AutoNew<ZWWWLoader>(url, callback);

    /// <inheritdoc/>
    public override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        WWWLoadersStack.Push(this);
        if (_monitorTask is null || _monitorTask.IsDone)
        {
            _monitorTask = ZResourceModule.Instance.StartTask(StartWaitingRequests());
        }
    }

    /// <inheritdoc/>
    protected override void OnFinish(object? resultObj)
    {
        FinishLoadTime = Time.GameTime;
        base.OnFinish(resultObj);
    }

    /// <inheritdoc/>
    protected override void DoDispose()
    {
        Www?.Dispose();
        Www = null;
    }

    static IEnumerator StartWaitingRequests()
    {
        yield return null;
        while (WWWLoadersStack.Count > 0)
        {
            while (WWWLoadingCount < MAX_WWW_COUNT && WWWLoadersStack.Count > 0)
            {
                WWWLoadersStack.Pop().StartLoad();
            }
            if (WWWLoadersStack.Count > 0)
            {
                yield return null;
            }
        }
        _monitorTask = null;
    }

    void StartLoad() => ZResourceModule.Instance.StartTask(CoLoad(Url));

    IEnumerator CoLoad(string url)
    {
        ZResourceModule.LogRequest("WWW", url);
        DateTime start = DateTime.Now;
        WebRequest request = WebRequest.Get(url);
        Www = request;
        BeginLoadTime = Time.GameTime;
        WWWLoadingCount++;
        bool counted = true;
        try
        {
            while (!request.IsDone)
            {
                Progress = request.Progress;
                yield return null;
            }
            yield return null;
            WWWLoadingCount--;
            counted = false;
        }
        finally
        {
            // A task ended from outside (its host destroyed) must still give its slot back.
            if (counted)
            {
                WWWLoadingCount--;
            }
        }
        Progress = 1f;
        if (IsReadyDisposed)
        {
            Log.Error("[ZWWWLoader]Too early release: {0}", url);
            OnFinish(null);
            yield break;
        }
        if (request.Error is { } error)
        {
            string protocol = ZResourceModule.GetFileProtocol();
            if (url.StartsWith(protocol, StringComparison.Ordinal))
            {
                string path = url[protocol.Length..];
                Log.Error("File {0} Exist State: {1}", path, File.Exists(path));
            }
            Log.Error("[ZWWWLoader:Error]{0} {1}", error, url);
            OnFinish(null);
            yield break;
        }
        ZResourceModule.LogLoadTime("WWW", url, start);
        WWWFinishCallback?.Invoke(url);
        Desc = string.Format(CultureInfo.InvariantCulture, "{0}K", request.DownloadedBytes * 0.0009765625);
        OnFinish(request);
    }
}
