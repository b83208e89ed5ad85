using System.IO.Compression;
using System.Text;

namespace Orvex;

/// <summary>
/// A download that runs in the background and is polled per frame: "file://" paths, "http://" and
/// "https://" addresses, and "jar:file://{package}!/{entry}" entries of an application package (a zip, as
/// on Android, where the entry is usually under "assets/"). A frame task can yield it to wait until it is done.
/// </summary>
/// <remarks>
/// The part after "!/" of a jar address is looked up in the package exactly as written: it is an entry
/// name, never a path on disk, so ".." in it cannot reach outside the package. File paths may be
/// percent-escaped. Dispose a request when done with it; disposing one still running aborts it.
/// </remarks>
public sealed class WebRequest : FrameWait, IDisposable
{
    static readonly HttpClient s_http = new();
    static readonly object s_runningGate = new();
    static int s_running;

    readonly CancellationTokenSource _cancel = new();
    readonly object _gate = new();
    long _downloaded;
    long _expected = -1;
    volatile bool _done;
    byte[]? _data;
    string? _error;
    long _responseCode;
    string? _text;

    WebRequest(string url)
    {
        Url = url;
    }

    /// <summary>Starts downloading <paramref name="url"/> in the background.</summary>
    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new WebRequest(url);
        CancellationToken token = request._cancel.Token;
        lock (s_runningGate)
        {
            s_running++;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                await request.Run(token).ConfigureAwait(false);
            }
            finally
            {
                lock (s_runningGate)
                {
                    s_running--;
                    Monitor.PulseAll(s_runningGate);
                }
            }
        });
        return request;
    }

    /// <summary>Waits until every request started so far has ended (or been aborted).</summary>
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

    /// <summary>Why the download failed, once done; null while running and on success.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>The HTTP status code of an http(s) request once the response has arrived; 0 otherwise.</summary>
    public long ResponseCode => Interlocked.Read(ref _responseCode);

    /// <summary>The downloaded bytes once done without error; null otherwise.</summary>
    public byte[]? Data => _done ? _data : null;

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
        lock (_gate)
        {
            if (!_done)
            {
                _error = "The request was aborted.";
                _done = true;
            }
            _data = null;
            _text = null;
        }
        _cancel.Cancel();
    }

    async Task Run(CancellationToken token)
    {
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
                (data, error) = await Download(token).ConfigureAwait(false);
            }
            else
            {
                error = $"Unsupported protocol in the address '{Url}'; file://, http://, https:// and jar:file:// are supported.";
            }
        }
        catch (OperationCanceledException)
        {
            error = "The request was aborted.";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or HttpRequestException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
        }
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

    async Task<(byte[]? Data, string? Error)> Download(CancellationToken token)
    {
        using HttpResponseMessage response = await s_http.GetAsync(Url, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        Interlocked.Exchange(ref _responseCode, (long)response.StatusCode);
        if (!response.IsSuccessStatusCode)
        {
            return (null, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase} (from '{Url}')");
        }
        long? length = response.Content.Headers.ContentLength;
        if (length > Array.MaxLength)
        {
            return (null, $"The response of '{Url}' is {length} bytes, larger than 2 GB.");
        }
        Interlocked.Exchange(ref _expected, length ?? -1);
        await using Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream((int)Math.Clamp(length ?? 0, 0, 16 << 20));
        byte[] chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > Array.MaxLength)
            {
                return (null, $"The response of '{Url}' is larger than 2 GB.");
            }
            buffer.Write(chunk, 0, read);
            Downloaded(buffer.Length);
        }
        return (buffer.ToArray(), null);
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
