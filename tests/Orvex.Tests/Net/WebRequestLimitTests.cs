/*
 * Drives web requests against loopback servers that each test scripts, and checks the error text,
 * byte counts and files a request ends with. A test usually starts a request with the tight limits
 * of Short and hands it to Finish, which runs frames until the request is done. Each server is
 * declared before its request, so the request is disposed first and the server after it. The
 * settled test runs its frames itself, because there the frame has to do the waiting.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Orvex.Tests.Assets;

namespace Orvex.Tests.Net;

/// <summary>Hostile and broken servers and addresses: every request ends, with a text a game can show.</summary>
public sealed class WebRequestLimitTests : AssetTest
{
    /// <summary>
    /// Limits low enough to be reached within a test; 1 &lt;&lt; 20 bytes is the 1 MiB that the
    /// error texts name. The tests share this one object, so a test that needs another limit
    /// changes a clone.
    /// </summary>
    static readonly WebRequestOptions Short = new() { ConnectTimeout = 0.5, IdleTimeout = 0.5, TotalTimeout = 5, MaxBodyBytes = 1 << 20 };

    /// <summary>
    /// Alternates a short frame with 5 ms of real sleep, so that both the engine and the network
    /// get on. The default of 10 s lies above Short's total limit of 5 s, so a request's own
    /// deadline comes first and only a stuck one fails here. The caller still disposes the request.
    /// </summary>
    WebRequest Finish(WebRequest request, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDone && clock.Elapsed.TotalSeconds < seconds)
        {
            Engine.RunFrames(1, 1f / 60f);
            Thread.Sleep(5);
        }
        Assert.True(request.IsDone, $"'{request.Url}' still runs after {seconds} s");
        return request;
    }

    /// <summary>
    /// Builds the header block up to its blank line, so the body can follow directly. With a null
    /// length there is no Content-Length line; extra goes in as it stands and must bring its own
    /// line end.
    /// </summary>
    static string Head(long? length, string extra = "") =>
        $"HTTP/1.1 200 OK\r\n{(length is { } l ? $"Content-Length: {l}\r\n" : "")}{extra}Connection: close\r\n\r\n";

    [Fact]
    public void A_server_that_never_answers_times_out_idle()
    {
        // The connection is accepted and the request read before the script hangs, so the idle
        // limit runs out and not the connect limit.
        using var server = new LoopbackServer(c => c.Hang());
        using WebRequest request = Finish(WebRequest.Get(server.Url("/silent"), Short));
        Assert.Equal($"'{server.Url("/silent")}' timed out after 0.5 s with no data.", request.Error);
    }

    [Fact]
    public void A_body_that_stops_times_out_idle_and_a_trickling_body_times_out_in_all()
    {
        using var server = new LoopbackServer(async c =>
        {
            // Promises 1000 bytes and sends one. After that "/stops" goes silent, while "/trickle"
            // gets a byte every 100 ms, well within the 0.5 s idle limit, so only the total limit
            // can end it.
            await c.Write(Head(1000) + "x");
            for (int i = 0; i < 1000 && c.Path == "/trickle"; i++)
            {
                await Task.Delay(100, c.Stop);
                await c.Write("x");
            }
            await c.Hang();
        });
        var trickleOptions = Short.Clone();
        trickleOptions.TotalTimeout = 1.5;

        using WebRequest stopped = Finish(WebRequest.Get(server.Url("/stops"), Short));
        using WebRequest trickle = Finish(WebRequest.Get(server.Url("/trickle"), trickleOptions));

        Assert.Equal($"'{server.Url("/stops")}' timed out after 0.5 s with no data.", stopped.Error);
        Assert.Equal($"'{server.Url("/trickle")}' timed out after 1.5 s in all.", trickle.Error);
        // One byte at once and about one per 100 ms for 1.5 s make some 16; the range leaves room
        // for uneven timing.
        Assert.InRange(trickle.DownloadedBytes, 5, 30);
    }

    [Fact]
    public void A_server_that_cannot_be_reached_times_out_connecting()
    {
        // A listener that never accepts: once its queue is full, the next client's connection hangs.
        using var server = new LoopbackServer(null, backlog: 1);
        var waiting = new List<TcpClient>();
        try
        {
            // Four clients for a backlog of 1, since a system may queue more than the number asked
            // for. Their connects are not awaited, because those beyond the queue stay pending.
            for (int i = 0; i < 4; i++)
            {
                var client = new TcpClient();
                waiting.Add(client);
                _ = client.ConnectAsync("127.0.0.1", server.Port);
            }
            // Gives the four connects time to fill the queue before the request under test joins
            // it.
            Thread.Sleep(200);
            using WebRequest request = Finish(WebRequest.Get(server.Url(), Short));
            Assert.Equal($"'{server.Url()}' timed out after 0.5 s connecting to 127.0.0.1:{server.Port}.", request.Error);
        }
        finally
        {
            waiting.ForEach(c => c.Dispose());
        }
    }

    /// <summary>
    /// 5368709120 is 5 × 2^30, so the declared length alone gives the size in the text. A chunked
    /// answer declares none, so the text can only say that the cap was passed.
    /// </summary>
    [Theory]
    [InlineData("5368709120", "is 5 GiB, larger than 1 MiB.")]
    [InlineData(null, "is larger than 1 MiB.")]
    public void A_huge_or_endless_body_fails_at_the_cap_without_being_held(string? length, string expected)
    {
        using var server = new LoopbackServer(async c =>
        {
            await c.Write(length is null ? Head(null, "Transfer-Encoding: chunked\r\n") : Head(long.Parse(length)));
            // A chunk's size is written in hex: 4000 is 0x4000, or 16384 bytes. 64 chunks make
            // exactly 1 MiB, and the empty chunk that would end the body is not sent.
            byte[] chunk = Encoding.ASCII.GetBytes("4000\r\n" + new string('z', 0x4000) + "\r\n");
            byte[] plain = new byte[0x4000];
            while (!c.Stop.IsCancellationRequested)
            {
                await c.Write(length is null ? chunk : plain);
            }
        });
        using WebRequest request = Finish(WebRequest.Get(server.Url("/huge"), Short));
        Assert.Equal($"The answer of '{server.Url("/huge")}' {expected}", request.Error);
        Assert.InRange(request.DownloadedBytes, 0, 1 << 20);
        Assert.Null(request.Data);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "redirected to 'file:///etc/passwd'; only http and https addresses are followed.")]
    [InlineData("ftp://127.0.0.1/x", "redirected to 'ftp://127.0.0.1/x'; only http and https addresses are followed.")]
    [InlineData("/again", "redirected more than 5 times; the last target was 'http://127.0.0.1:{0}/again'.")]
    public void Redirects_go_only_to_http_and_https_and_only_so_often(string location, string expected)
    {
        using var server = new LoopbackServer(c => c.Redirect(location));
        using WebRequest request = Finish(WebRequest.Get(server.Url("/start"), Short));
        // The {0} in the expected text stands for the port, which is known only once the server
        // listens.
        Assert.Equal($"'{server.Url("/start")}' {string.Format(expected, server.Port)}", request.Error);
        // Each answer closes its connection, so connections count the hops: the first request and
        // five followed redirects make 6, while a refused target is not contacted and leaves 1.
        Assert.Equal(location == "/again" ? 6 : 1, server.Connections);
    }

    [Fact]
    public void A_relative_redirect_is_followed_to_its_answer()
    {
        using var server = new LoopbackServer(c => c.Path == "/old" ? c.Redirect("/new") : c.Write(Head(5) + "fresh"));
        using WebRequest request = Finish(WebRequest.Get(server.Url("/old"), Short));
        Assert.Null(request.Error);
        Assert.Equal("fresh", request.Text);
        Assert.Equal(200, request.ResponseCode);
    }

    [Theory]
    [InlineData("https://secure.example/a", "http://plain.example/b", 0, "redirected from https to 'http://plain.example/b'; a secure request never goes on over http.")]
    [InlineData("https://secure.example/a", "https://other.example/b", 0, null)]
    [InlineData("http://plain.example/a", "https://secure.example/b", 0, null)]
    [InlineData("http://plain.example/a", "http://plain.example/b", 5, "redirected more than 5 times; the last target was 'http://plain.example/b'.")]
    public void A_redirect_from_https_never_goes_to_http(string from, string to, int followed, string? expected)
    {
        using WebRequest request = WebRequest.Get("file:///nothing", Short);
        // Asks the redirect rule directly, so no https server is needed and the example hosts are
        // not contacted. The request only lends its address to the message. With 5 redirects
        // already followed, the next is one too many; null means the redirect is allowed.
        string? refused = request.RedirectRefused(new Uri(from), new Uri(to), followed);
        Assert.Equal(expected is null ? null : "'file:///nothing' " + expected, refused);
    }

    [Theory]
    [InlineData("http://a b/", "The address 'http://a b/' is not valid: Invalid URI: The hostname could not be parsed.")]
    [InlineData("http://127.0.0.1:99999/", "The address 'http://127.0.0.1:99999/' is not valid: Invalid URI: Invalid port specified.")]
    [InlineData("http://", "The address 'http://' is not valid: Invalid URI: The hostname could not be parsed.")]
    [InlineData("gopher://x/", "Unsupported protocol in the address 'gopher://x/'; file://, http://, https:// and jar:file:// are supported.")]
    public void Malformed_addresses_finish_with_their_error(string url, string expected)
    {
        // Starts all twenty before finishing the first. Get must not throw for a bad address: the
        // fault has to arrive as the request's Error.
        var requests = Enumerable.Range(0, 20).Select(_ => WebRequest.Get(url, Short)).ToList();
        foreach (WebRequest request in requests)
        {
            Assert.Equal(expected, Finish(request).Error);
            request.Dispose();
        }
    }

    [Fact]
    public void A_large_answer_downloads_to_a_file_with_progress_and_a_failed_one_leaves_no_file()
    {
        byte[] body = Enumerable.Range(0, 3 << 20).Select(i => (byte)(i * 7)).ToArray();
        // Holds the server after the first of 3 MiB, so the test can look at a download in
        // progress. One Release lets one answer go on, even when it comes before the server waits.
        var sent = new SemaphoreSlim(0);
        using var server = new LoopbackServer(async c =>
        {
            // For "/cut" the header promises one byte more than is sent, so the connection closes
            // on an incomplete body.
            await c.Write(Head(c.Path == "/big" ? body.Length : body.Length + 1));
            await c.Write(body.AsSpan(0, 1 << 20).ToArray());
            await sent.WaitAsync(c.Stop);
            await c.Write(body.AsSpan(1 << 20).ToArray());
        });
        string path = Path.Combine(Root, "downloads", "big.bin");

        using WebRequest request = WebRequest.Download(server.Url("/big"), path, Short);
        var clock = Stopwatch.StartNew();
        // No frames run here, so the bytes have to arrive without them. The checks up to Release
        // must fit into the idle limit of 0.5 s, as the server is silent meanwhile.
        while (request.DownloadedBytes < 1 << 20 && clock.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(5);
        }
        Assert.False(request.IsDone);
        Assert.Equal(1f / 3f, request.Progress, 2);
        Assert.Equal(body.Length, request.ExpectedBytes);
        // The target path stays free until the download is complete, so nobody finds half a file
        // there.
        Assert.False(File.Exists(path));
        sent.Release();
        Finish(request);

        Assert.Null(request.Error);
        Assert.Null(request.Data);
        Assert.Equal(path, request.SavedPath);
        Assert.Equal(body, File.ReadAllBytes(path));

        string cut = Path.Combine(Root, "downloads", "cut.bin");
        using WebRequest failed = WebRequest.Download(server.Url("/cut"), cut, Short);
        sent.Release();
        Assert.NotNull(Finish(failed).Error);
        Assert.Null(failed.SavedPath);
        // Lists the whole folder, so a leftover partial file under any other name would fail too.
        Assert.Equal(["big.bin"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }
}

/// <summary>With background work settled (the player's fixed time step), a frame waits for a request only until its deadline.</summary>
public sealed class SettledWebRequestTests() : AssetTest(settleBackgroundWork: true)
{
    [Fact]
    public void A_frame_waits_for_a_request_that_never_ends_only_until_its_total_deadline()
    {
        using var server = new LoopbackServer(async c =>
        {
            await c.Write("HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n");
            while (true)
            {
                await Task.Delay(50, c.Stop);
                await c.Write("x");
            }
        });
        using WebRequest request = WebRequest.Get(server.Url(), new WebRequestOptions { TotalTimeout = 1 });
        Engine.RunFrames(1, 1f / 60f);
        var clock = Stopwatch.StartNew();
        // Not a loop as in Finish: this frame must itself wait until the request is done. The
        // server's byte every 50 ms would need well over an hour for 100000 bytes, so only the 1 s
        // total limit ends the wait.
        Engine.RunFrames(1, 1f / 60f);

        Assert.True(request.IsDone);
        Assert.Equal($"'{server.Url()}' timed out after 1 s in all.", request.Error);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 5);
    }
}
