using System.IO.Compression;
using System.Text;

namespace Orvex;

/// <summary>
/// A download that runs in the background and is polled per frame: "file://" paths, "http://" and
/// "https://" addresses, and "jar:file://{package}!/{entry}" entries of an application package (a zip, as
/// on Android, where the entry is usually under "assets/"). A frame task can yield it to wait until it is done.
/// </summary>
/// <remarks>
/// Every request ends, with its data or with an error text a game can show: its deadlines and caps
/// (<see cref="WebRequestOptions"/>) bound how long it runs and how much it keeps. Redirects are followed
/// only to http and https addresses, never from https to http, and at most
/// <see cref="WebRequestOptions.MaxRedirects"/> times. The part after "!/" of a jar address is looked up in
/// the package exactly as written: it is an entry name, never a path on disk, so ".." in it cannot reach
/// outside the package. File paths may be percent-escaped. Dispose a request when done with it; disposing
/// one still running aborts it.
/// </remarks>
public sealed partial class WebRequest : FrameWait, IDisposable
{
    static readonly object s_runningGate = new();
    static int s_running;

    readonly WebRequestOptions _options;
    readonly string? _savePath;
    readonly CancellationTokenSource _cancel = new();
    readonly CancellationTokenSource _total = new();
    readonly CancellationTokenSource _idle = new();
    readonly object _gate = new();
    long _downloaded;
    long _expected = -1;
    volatile bool _done;
    byte[]? _data;
    string? _error;
    long _responseCode;
    string? _text;
    string? _timedOut;

    WebRequest(string url, WebRequestOptions? options, string? savePath)
    {
        Url = url;
        _options = (options ?? new WebRequestOptions()).Clone();
        _savePath = savePath;
    }

    /// <summary>Starts downloading <paramref name="url"/> into memory in the background, with the default deadlines and caps.</summary>
    public static WebRequest Get(string url) => Get(url, null);

    /// <summary>Starts downloading <paramref name="url"/> into memory in the background, with the deadlines and caps of <paramref name="options"/> (the defaults when null).</summary>
    public static WebRequest Get(string url, WebRequestOptions? options)
    {
        ArgumentNullException.ThrowIfNull(url);
        return Start(new WebRequest(url, options, null));
    }

    /// <summary>
    /// Starts downloading <paramref name="url"/> into the file <paramref name="path"/> instead of into memory,
    /// for answers too large to hold (up to <see cref="WebRequestOptions.MaxFileBytes"/>). The file appears,
    /// whole, only once the download has succeeded; until then it is kept under a temporary name beside it.
    /// <see cref="Data"/> stays null; <see cref="SavedPath"/> names the file once done.
    /// </summary>
    public static WebRequest Download(string url, string path, WebRequestOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Start(new WebRequest(url, options, Path.GetFullPath(path)));
    }

    static WebRequest Start(WebRequest request)
    {
        lock (s_runningGate)
        {
            s_running++;
        }
        // The total deadline ends the request even when its work is stuck where no token reaches (a pipe
        // opened as a file), so nothing waiting for it waits longer.
        request._total.Token.Register(() => request.Finish(null, request.TimedOut("in all", request._options.TotalTimeout)));
        request._total.CancelAfter(TimeSpan.FromSeconds(request._options.TotalTimeout));
        request._idle.Token.Register(() => request.TimedOut("with no data", request._options.IdleTimeout));
        _ = Task.Run(request.Run);
        return request;
    }

    /// <summary>Waits until every request started so far has ended (or been aborted); each ends by its total deadline at the latest.</summary>
    internal static void WaitUntilNoneRuns()
    {
        lock (s_runningGate)
        {
            while (s_running > 0)
            {
                Monitor.Wait(s_runningGate);
            }
        }
    }

    /// <summary>The address requested.</summary>
    public string Url { get; }

    /// <summary>A copy of the deadlines and caps this request runs with.</summary>
    public WebRequestOptions Options => _options.Clone();

    /// <summary>True once the download has ended, with data or with an error.</summary>
    public bool IsDone => _done;

    /// <summary>The share downloaded, from 0 to 1; 0 while the size is not known yet, 1 once done.</summary>
    public float Progress
    {
        get
        {
            if (_done)
            {
                return 1f;
            }
            long expected = Interlocked.Read(ref _expected);
            return expected <= 0 ? 0f : Math.Min(0.99f, (float)Interlocked.Read(ref _downloaded) / expected);
        }
    }

    /// <summary>Number of bytes received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _downloaded);

    /// <summary>The number of bytes the answer has, as its server or file says; -1 while not known.</summary>
    public long ExpectedBytes => Interlocked.Read(ref _expected);

    /// <summary>Why the download failed, once done; null while running and on success.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>The HTTP status code of an http(s) request once the response has arrived; 0 otherwise.</summary>
    public long ResponseCode => Interlocked.Read(ref _responseCode);

    /// <summary>The downloaded bytes once done without error; null otherwise, and always for a download to a file.</summary>
    public byte[]? Data => _done ? _data : null;

    /// <summary>The file written by <see cref="Download"/> once done without error; null otherwise.</summary>
    public string? SavedPath => _done && _error is null ? _savePath : null;

    /// <summary>The downloaded bytes read as UTF-8 text (a leading byte-order mark dropped); null until done without error.</summary>
    public string? Text
    {
        get
        {
            byte[]? data = Data;
            if (data is null)
            {
                return null;
            }
            ReadOnlySpan<byte> span = data;
            return _text ??= Encoding.UTF8.GetString(span.StartsWith("\uFEFF"u8) ? span[3..] : span);
        }
    }

    /// <summary>True while the download is running.</summary>
    public override bool KeepWaiting => !_done;

    /// <summary>Aborts the download when it still runs and drops its data.</summary>
    public void Dispose()
    {
        Finish(null, "The request was aborted.");
        lock (_gate)
        {
            _data = null;
            _text = null;
        }
        _cancel.Cancel();
    }

    /// <summary>Ends the request once, with its data or its error, and frees its place among the running ones.</summary>
    void Finish(byte[]? data, string? error)
    {
        lock (_gate)
        {
            if (_done)
            {
                return;
            }
            _data = error is null ? data : null;
            _error = error;
            _done = true;
        }
        lock (s_runningGate)
        {
            s_running--;
            Monitor.PulseAll(s_runningGate);
        }
    }

    string TimedOut(string how, double seconds)
    {
        string text = $"'{Url}' timed out after {WebRequestOptions.SecondsText(seconds)} {how}.";
        Interlocked.CompareExchange(ref _timedOut, text, null);
        return _timedOut!;
    }

    async Task Run()
    {
        using var work = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token, _total.Token, _idle.Token);
        CancellationToken token = work.Token;
        string? error = null;
        byte[]? data = null;
        try
        {
            if (Url.StartsWith("jar:", StringComparison.OrdinalIgnoreCase))
            {
                data = ReadPackageEntry(Url[4..]);
            }
            else if (Url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            {
                data = ReadFile(LocalPath(Url));
            }
            else if (Url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || Url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            {
                (data, error) = await DownloadHttp(token).ConfigureAwait(false);
            }
            else
            {
                error = $"Unsupported protocol in the address '{Url}'; file://, http://, https:// and jar:file:// are supported.";
            }
            if (error is null && data is not null && _savePath is not null)
            {
                WriteWhole(_savePath, data);
                data = null;
            }
        }
        catch (Exception ex)
        {
            // Whatever went wrong ends the request with a text: a request left running holds its loader's slot.
            error = _timedOut ?? ex switch
            {
                OperationCanceledException when _total.IsCancellationRequested => TimedOut("in all", _options.TotalTimeout),
                OperationCanceledException when _idle.IsCancellationRequested => TimedOut("with no data", _options.IdleTimeout),
                OperationCanceledException => "The request was aborted.",
                UriFormatException => $"The address '{Url}' is not valid: {ex.Message}",
                HttpRequestException { InnerException: { } inner } when inner.Message.Length > 0 && !ex.Message.Contains(inner.Message, StringComparison.Ordinal)
                    => $"{ex.Message} {inner.Message} (from '{Url}')",
                _ => ex.Message,
            };
        }
        Finish(data, error);
        _idle.CancelAfter(Timeout.Infinite);
        _total.CancelAfter(Timeout.Infinite);
    }

    byte[] ReadFile(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Cannot find the file '{path}' (from '{Url}').");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        Interlocked.Exchange(ref _expected, stream.Length);
        return StreamReading.ReadAll(stream, stream.Length, $"The file '{path}'", Downloaded);
    }

    byte[] ReadPackageEntry(string address)
    {
        int bang = address.IndexOf("!/", StringComparison.Ordinal);
        if (bang < 0 || !address.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"The address '{Url}' is not of the form jar:file://package!/entry.");
        }
        string package = LocalPath(address[..bang]);
        string entryName = address[(bang + 2)..];
        if (!File.Exists(package))
        {
            throw new FileNotFoundException($"Cannot find the package '{package}' (from '{Url}').");
        }
        using ZipArchive zip = ZipFile.OpenRead(package);
        ZipArchiveEntry entry = zip.GetEntry(entryName)
            ?? throw new FileNotFoundException($"The package '{package}' holds no entry '{entryName}' (from '{Url}').");
        Interlocked.Exchange(ref _expected, entry.Length);
        using Stream stream = entry.Open();
        return StreamReading.ReadAll(stream, entry.Length, $"The entry '{entryName}' of '{package}'", Downloaded);
    }

    void Downloaded(long total) => Interlocked.Exchange(ref _downloaded, total);

    /// <summary>The local path of a file address: "file:///C:/x" gives "C:/x", "file:///data/x" gives "/data/x".</summary>
    static string LocalPath(string fileUrl)
    {
        string path = fileUrl["file:".Length..];
        if (path.StartsWith("//", StringComparison.Ordinal))
        {
            path = path[2..];
        }
        path = Uri.UnescapeDataString(path);
        if (path.Length >= 3 && path[0] == '/' && char.IsAsciiLetter(path[1]) && path[2] == ':')
        {
            path = path[1..];
        }
        if (path.Length == 0)
        {
            throw new ArgumentException($"The address '{fileUrl}' names no file.");
        }
        return path;
    }
}
