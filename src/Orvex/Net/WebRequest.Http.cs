/*
 * Fetches http and https addresses for a web request and holds the file helpers that put a
 * download in place whole. The request's background run awaits DownloadHttp, which asks one
 * address at a time, has RedirectRefused judge each new target, and hands the successful answer to
 * ReadBody. Expected failures come back as an error text; exceptions, cancellation included,
 * travel up to the run, which turns them into one. The idle deadline is shared by all steps: it is
 * paused while connecting and restarted by each sign of progress.
 */
using System.Net;
using System.Net.Sockets;

namespace Orvex;

public sealed partial class WebRequest
{
    /// <summary>
    /// Carries the request inside its message's options, because the static Connect callback has no
    /// other way to reach that request's deadlines.
    /// </summary>
    static readonly HttpRequestOptionsKey<WebRequest> s_owner = new("Orvex.WebRequest");
    static readonly HttpClient s_http = CreateClient();

    static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Redirects are followed here, one by one, so each target's scheme is checked before it is asked.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            ConnectCallback = Connect,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        };
        // HttpClient's own timeout is off, since it would apply equally to every request; the
        // deadlines arrive through the token passed to each call.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    static async ValueTask<Stream> Connect(SocketsHttpConnectionContext context, CancellationToken token)
    {
        context.InitialRequestMessage.Options.TryGetValue(s_owner, out WebRequest? owner);
        double seconds = owner?._options.ConnectTimeout ?? new WebRequestOptions().ConnectTimeout;
        DnsEndPoint where = context.DnsEndPoint;
        // Connecting has its own deadline; the idle one starts again once connected.
        owner?._idle.CancelAfter(Timeout.Infinite);
        // Linked to the caller's token, so an abort ends the connecting too, while this deadline's
        // expiry leaves the caller's token uncancelled. The catch filter below relies on that
        // difference.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(token);
        deadline.CancelAfter(TimeSpan.FromSeconds(seconds));
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(where, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            socket.Dispose();
            // Recorded before throwing: the run prefers this text to the message of whatever
            // exception reaches it.
            owner?.TimedOut($"connecting to {where.Host}:{where.Port}", seconds);
            throw new TimeoutException($"Connecting to {where.Host}:{where.Port} timed out.");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        owner?.RestartIdle();
        return new NetworkStream(socket, ownsSocket: true);
    }

    void RestartIdle()
    {
        try
        {
            _idle.CancelAfter(TimeSpan.FromSeconds(_options.IdleTimeout));
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Returns the body's bytes, an error text, or two nulls when the body already went into the
    /// save path.
    /// </summary>
    async Task<(byte[]? Data, string? Error)> DownloadHttp(CancellationToken token)
    {
        var address = new Uri(Url, UriKind.Absolute);
        for (int redirects = 0; ; redirects++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, address);
            message.Options.Set(s_owner, this);
            RestartIdle();
            using HttpResponseMessage response = await s_http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            // Overwritten on every hop, so it ends as the status of the last answer; a refused
            // redirect leaves its 3xx code there.
            Interlocked.Exchange(ref _responseCode, (long)response.StatusCode);
            // A redirect status without a Location header falls through and is reported as an
            // unsuccessful answer.
            if (IsRedirect(response.StatusCode) && response.Headers.Location is { } location)
            {
                Uri target = location.IsAbsoluteUri ? location : new Uri(address, location);
                if (RedirectRefused(address, target, redirects) is { } refused)
                {
                    return (null, refused);
                }
                address = target;
                continue;
            }
            if (!response.IsSuccessStatusCode)
            {
                return (null, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase} (from '{Url}')");
            }
            return await ReadBody(response, token).ConfigureAwait(false);
        }
    }

    static bool IsRedirect(HttpStatusCode status) => (int)status is 301 or 302 or 303 or 307 or 308;

    internal string? RedirectRefused(Uri from, Uri to, int followed)
    {
        // With MaxRedirects 2, followed is 0 and 1 for the two redirects allowed, and the third,
        // at 2, is refused.
        if (followed >= _options.MaxRedirects)
        {
            return $"'{Url}' redirected more than {_options.MaxRedirects} times; the last target was '{to}'.";
        }
        if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps)
        {
            return $"'{Url}' redirected to '{to}'; only http and https addresses are followed.";
        }
        if (from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp)
        {
            return $"'{Url}' redirected from https to '{to}'; a secure request never goes on over http.";
        }
        return null;
    }

    async Task<(byte[]? Data, string? Error)> ReadBody(HttpResponseMessage response, CancellationToken token)
    {
        long cap = _savePath is null ? _options.MaxBodyBytes : _options.MaxFileBytes;
        long? length = response.Content.Headers.ContentLength;
        // An unknown length is null and compares false, so such an answer is held to the cap only
        // by the running total below.
        if (length > cap)
        {
            return (null, $"The answer of '{Url}' is {WebRequestOptions.SizeText(length.Value)}, larger than {WebRequestOptions.SizeText(cap)}.");
        }
        Interlocked.Exchange(ref _expected, length ?? -1);
        string? temp = _savePath is null ? null : TempPathBeside(_savePath);
        try
        {
            // The declared length presizes the buffer up to 16 MiB (16 << 20 bytes); a longer body
            // makes it grow as data really arrives.
            await using Stream sink = temp is null
                ? new MemoryStream((int)Math.Min(length ?? 0, 16 << 20))
                : new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true);
            await using Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            byte[] chunk = new byte[81920];
            long total = 0;
            int read;
            while ((read = await body.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                RestartIdle();
                total += read;
                // Checked before writing, so the sink never holds more than the cap.
                if (total > cap)
                {
                    return (null, $"The answer of '{Url}' is larger than {WebRequestOptions.SizeText(cap)}.");
                }
                await sink.WriteAsync(chunk.AsMemory(0, read), token).ConfigureAwait(false);
                Downloaded(total);
            }
            if (temp is null)
            {
                return (((MemoryStream)sink).ToArray(), null);
            }
            // Closed before the move so that everything is flushed and the unshared handle does
            // not block the rename.
            await sink.DisposeAsync().ConfigureAwait(false);
            File.Move(temp, _savePath!, overwrite: true);
            // Tells the finally block that no temporary file is left to delete.
            temp = null;
            return (null, null);
        }
        finally
        {
            if (temp is not null)
            {
                TryDelete(temp);
            }
        }
    }

    /// <summary>Writes a whole file under a temporary name beside it first, so that the file is never seen half written.</summary>
    static void WriteWhole(string path, byte[] data)
    {
        string temp = TempPathBeside(path);
        try
        {
            File.WriteAllBytes(temp, data);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            // After a successful move nothing has this name any more, and deleting a missing file
            // does nothing.
            TryDelete(temp);
        }
    }

    /// <summary>
    /// Staying in the target's folder keeps the final move a rename, and the fresh GUID keeps two
    /// downloads to the same path apart.
    /// </summary>
    static string TempPathBeside(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return $"{path}.{Guid.NewGuid():N}.part";
    }

    /// <summary>
    /// Swallows these failures because it runs in finally blocks, where a throw would replace the
    /// real result or error.
    /// </summary>
    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
