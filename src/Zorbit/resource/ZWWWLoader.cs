using System.Collections;
using System.Globalization;
using Orvex;

namespace Zorbit;

/// <summary>
/// One web request ("file://", "jar:file://…!/…", "http://", "https://"). At most <see cref="MAX_WWW_COUNT"/>
/// requests run at once; the others wait on a stack, so the newest starts first when a slot frees up. The
/// result is the engine's <see cref="WebRequest"/>, disposed with the loader. Every request ends, with its data
/// or its error: the product's deadlines and caps (<see cref="DefaultOptions"/>, from AppConfigs) bound it.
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
        s_defaultOptions = null;
        WWWLoadingCount = 0;
        WWWLoadersStack.Clear();
        _monitorTask = null;
    }

    static (EngineConfigs From, WebRequestOptions Options)? s_defaultOptions;

    WebRequestOptions? _options;
    string? _savePath;

    /// <summary>
    /// The product's deadlines and caps, read from the "Zorbit.Web" section of AppConfigs: ConnectTimeout
    /// (10 s), IdleTimeout (30 s), TotalTimeout (120 s), MaxBodySize (16 MiB), MaxFileSize (1 GiB), MaxRedirects (5).
    /// </summary>
    public static WebRequestOptions DefaultOptions
    {
        get
        {
            EngineConfigs configs = AppEngine.PreloadConfigs();
            if (s_defaultOptions is not { } read || !ReferenceEquals(read.From, configs))
            {
                read = (configs, WebSettings.Read());
                s_defaultOptions = read;
            }
            return read.Options.Clone();
        }
    }

    /// <summary>A copy of the product's deadlines and caps to change for one request (<see cref="Load"/>, <see cref="Download"/>).</summary>
    public static WebRequestOptions NewOptions() => DefaultOptions;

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

    /// <summary>
    /// Requests <paramref name="url"/> (pooled by address); the result given to <paramref name="callback"/> is the
    /// <see cref="WebRequest"/>. With <paramref name="options"/> (see <see cref="NewOptions"/>) the request runs
    /// with those deadlines and caps, in a loader of its own outside the pool.
    /// </summary>
    public static ZWWWLoader Load(string url, LoaderDelgate? callback = null, WebRequestOptions? options = null) =>
        options is null ? AutoNew<ZWWWLoader>(url, callback) : AutoNew<ZWWWLoader>(url, callback, true, options.Clone());

    /// <summary>
    /// Downloads <paramref name="url"/> into the file <paramref name="fileName"/> of the persistent data folder
    /// (a relative path that stays inside it) instead of into memory, for answers up to the file cap; the file
    /// appears whole once the download has succeeded. Its progress and <see cref="Size"/> follow it;
    /// <see cref="SavedPath"/> names the file once done. The loader is its own, outside the pool.
    /// </summary>
    public static ZWWWLoader Download(string url, string fileName, LoaderDelgate? callback = null, WebRequestOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Application.PersistentDataPath));
        string path = Path.GetFullPath(Path.Combine(root, fileName));
        if (fileName.Length == 0 || Path.IsPathRooted(fileName) || !path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"Download needs a file name inside the persistent data folder, such as 'downloads/level.bytes'; got '{fileName}'.");
        }
        return AutoNew<ZWWWLoader>(url, callback, true, (options ?? DefaultOptions).Clone(), path);
    }

    /// <summary>The file a download wrote, once it succeeded; null otherwise.</summary>
    public string? SavedPath => Www?.SavedPath;

    /// <inheritdoc/>
    public override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        _options = args.Length > 0 ? args[0] as WebRequestOptions : null;
        _savePath = args.Length > 1 ? args[1] as string : null;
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
        WebRequestOptions options = _options ?? DefaultOptions;
        WebRequest request = _savePath is null ? WebRequest.Get(url, options) : WebRequest.Download(url, _savePath, options);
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
