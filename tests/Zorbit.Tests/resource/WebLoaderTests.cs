/*
 * Loads files and loopback addresses through ZWWWLoader and HotBytesLoader and checks results, log
 * lines and the number of occupied request slots. WriteData puts a file in the persistent data
 * folder and returns its URL, so a successful request needs no server; SilentServer supplies
 * connections that never answer. Load only queues a web request, so the tests then run frames,
 * through Frames or RunUntil, before they look at the outcome. The slot count and the monitor task
 * are static state of ZWWWLoader, which is why tests check that they return to zero and null.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using WebRequest = Orvex.WebRequest;
using Orvex;

namespace Zorbit.Tests;

public sealed class WebLoaderTests : LoaderTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one begins with a started device.
    /// Tests that need another platform or configuration call StartDevice again.
    /// </summary>
    public WebLoaderTests() => StartDevice();

    string WriteData(string name, string text)
    {
        string path = Application.PersistentDataPath + "/" + name;
        WriteFile(path, Encoding.UTF8.GetBytes(text));
        return ZResourceModule.GetFileProtocol() + path;
    }

    /// <summary>
    /// Twenty loads compete for 15 slots, and the waiting requests are taken from the newest end.
    /// Requests 19 down to 5 start in the first frames, and 4 down to 0 follow as slots free up.
    /// </summary>
    [Fact]
    public void Of_twenty_requests_made_in_one_frame_fifteen_start_newest_first_and_the_rest_as_slots_free()
    {
        ZResourceModule.LogLevel = (int)ZResourceModule.LoadingLogLevel.ShowDetail;
        string[] urls = Enumerable.Range(0, 20).Select(i => WriteData($"data/{i}.txt", new string('x', 100 + i))).ToArray();
        ZWWWLoader[] loaders = urls.Select(url => ZWWWLoader.Load(url)).ToArray();
        // Rebuilds the start order from the info log by cutting the prefix off each request line,
        // which leaves the URL.
        List<string> Started() => Infos.Where(l => l.StartsWith("[Request] WWW, ", StringComparison.Ordinal)).Select(l => l["[Request] WWW, ".Length..]).ToList();

        Assert.Empty(Started());
        Frames();

        Assert.Equal(15, ZWWWLoader.WWWLoadingCount);
        Assert.Equal(urls[5..].Reverse(), Started());
        // The five oldest loaders are still queued, so they have no request object yet.
        Assert.All(loaders[..5], l => Assert.Null(l.Www));
        int most = 0;
        // The condition doubles as a probe: it samples the slot count each time it is evaluated,
        // so a refill that overshot 15 at a sampled moment would show in the maximum.
        RunUntil(() =>
        {
            most = Math.Max(most, ZWWWLoader.WWWLoadingCount);
            return loaders.All(l => l.IsCompleted);
        }, "every request");

        Assert.Equal(15, most);
        Assert.Equal(urls[5..].Reverse().Concat(urls[..5].Reverse()), Started());
        Assert.All(loaders, l => Assert.True(l.IsSuccess));
        Assert.Equal(0, ZWWWLoader.WWWLoadingCount);
        // The monitor task must be gone once the queue has drained, not merely idle.
        Assert.True(ZWWWLoader._monitorTask is null);
    }

    [Fact]
    public void A_finished_request_reports_its_size_speed_and_address()
    {
        string url = WriteData("data/a.txt", new string('x', 2048));
        var finished = new List<string>();
        ZWWWLoader.WWWFinishCallback = finished.Add;
        var calls = new Calls();

        ZWWWLoader loader = ZWWWLoader.Load(url, calls.Callback);
        RunUntil(() => loader.IsCompleted, "the request");

        // The callback receives the request object itself, the same instance the loader holds, and
        // receives it once.
        WebRequest request = Assert.IsType<WebRequest>(Assert.Single(calls.Received).Result);
        Assert.Same(loader.Www, request);
        Assert.Equal(2048, loader.Size);
        Assert.Equal("2K", loader.Desc);
        Assert.True(loader.LoadSpeed > 0f);
        Assert.Equal([url], finished);

        // With gcNow the loader drops its request inside this call, so no frame has to run before
        // the check.
        loader.Release(gcNow: true);
        Assert.Null(loader.Www);
    }

    /// <summary>
    /// The failure logs two errors in a fixed order: first the plain path with its existence state,
    /// then the loader error ending in the URL. The callback still arrives once, with false and
    /// null.
    /// </summary>
    [Fact]
    public void A_request_for_a_missing_file_names_the_file_and_the_error()
    {
        string path = Application.PersistentDataPath + "/data/none.txt";
        string url = ZResourceModule.GetFileProtocol() + path;
        var calls = new Calls();

        ZWWWLoader loader = ZWWWLoader.Load(url, calls.Callback);
        RunUntil(() => loader.IsCompleted, "the request");

        Assert.Equal([(false, (object?)null)], calls.Received);
        Assert.Equal($"File {path} Exist State: False", ErrorMessages[0]);
        Assert.StartsWith("[ZWWWLoader:Error]", ErrorMessages[1]);
        Assert.EndsWith(" " + url, ErrorMessages[1]);
    }

    /// <summary>
    /// Release comes before any frame has run, so the request cannot have finished. The loader must
    /// still complete and call back with a failure, so that a caller waiting for it is not left
    /// hanging.
    /// </summary>
    [Fact]
    public void A_request_released_before_it_ends_is_reported_and_fails()
    {
        string url = WriteData("data/a.txt", "abc");
        var calls = new Calls();
        ZWWWLoader loader = ZWWWLoader.Load(url, calls.Callback);

        loader.Release();
        RunUntil(() => loader.IsCompleted, "the request");

        Assert.Equal([(false, (object?)null)], calls.Received);
        Assert.Contains("[ZWWWLoader]Too early release: " + url, ErrorMessages);
    }

    /// <summary>
    /// Covers both folders on both platforms. The count of one ZWWWLoader after both loads shows
    /// that only the asynchronous load went through a web request.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.MacOS, false)]
    [InlineData(DevicePlatform.MacOS, true)]
    [InlineData(DevicePlatform.Android, false)]
    [InlineData(DevicePlatform.Android, true)]
    public void Bytes_are_read_through_a_web_request_in_asynchronous_mode_and_from_the_file_in_synchronous_mode(DevicePlatform platform, bool persistent)
    {
        StartDevice(platform);
        string relative = "Texts/hello.txt";
        string folder = persistent ? ZResourceModule.DocumentResourcesPathWithoutFileProtocol : ZResourceModule.ProductPathWithoutFileProtocol;
        WriteFile(folder + relative, Encoding.UTF8.GetBytes("你好 hello"));

        HotBytesLoader sync = HotBytesLoader.Load(relative, LoaderMode.Sync);
        Assert.True(sync.IsCompleted);
        // Freed before the same path is loaded again. The next load must be incomplete at first,
        // which would not hold if it were handed this finished loader.
        sync.Release(gcNow: true);
        HotBytesLoader async = HotBytesLoader.Load(relative, LoaderMode.Async);
        Assert.False(async.IsCompleted);
        RunUntil(() => async.IsCompleted, "the bytes");

        // Bytes is still readable here although the synchronous loader was released above.
        Assert.Equal("你好 hello", Encoding.UTF8.GetString(sync.Bytes!));
        Assert.Equal("你好 hello", Encoding.UTF8.GetString(async.Bytes!));
        Assert.Equal(1, AbstractResourceLoader.GetCount<ZWWWLoader>());
        async.Release();
        // Releasing the byte loader has to give up the web loader it used as well, so the count
        // falls to zero after collection.
        CollectPassByPass();
        Assert.Equal(0, AbstractResourceLoader.GetCount<ZWWWLoader>());
    }

    /// <summary>
    /// The lookup fails inside Load, so even an asynchronous loader is complete before any frame
    /// runs.
    /// </summary>
    [Fact]
    public void A_path_found_nowhere_fails_the_byte_loader()
    {
        HotBytesLoader loader = HotBytesLoader.Load("Texts/none.txt", LoaderMode.Async);

        Assert.True(loader.IsCompleted);
        Assert.False(loader.IsSuccess);
        Assert.Equal(["[Not Found] StreamingAssetsPath Url Resource: Texts/none.txt", "[HotBytesLoader]Error Path: Texts/none.txt"], ErrorMessages);
    }

    /// <summary>A server on 127.0.0.1 that accepts every connection and never answers, for 30 s at most.</summary>
    static (TcpListener Server, CancellationTokenSource Stop) SilentServer()
    {
        // Port 0 lets the system choose a free port; the test reads it back from LocalEndpoint.
        var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var stop = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var held = new List<TcpClient>();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    // Keeping each client in the list holds its connection open, so a request sees
                    // silence and not a closed connection.
                    held.Add(await server.AcceptTcpClientAsync(stop.Token));
                }
            }
            catch (Exception)
            {
                // Cancellation or a stopped listener makes the accept throw, and that is the way
                // out of the endless loop to this cleanup.
                held.ForEach(c => c.Dispose());
            }
        });
        return (server, stop);
    }

    /// <summary>
    /// Mixes 10 unparsable hosts, 5 ports above 65535 and 10 silent connections with one good file.
    /// That makes 26 requests for 15 slots, so 11 of them can finish only if failed or finished
    /// ones give their slots back.
    /// </summary>
    [Fact]
    public void Requests_that_cannot_finish_still_end_with_their_error_and_free_their_slots_for_the_next()
    {
        // Short deadlines let the silent requests time out within the test; the 0.3 s reappears in
        // the expected message.
        StartDevice(appConfigs: "[Zorbit.Web]\nIdleTimeout = 0.3\nConnectTimeout = 0.3\n");
        (TcpListener server, CancellationTokenSource stop) = SilentServer();
        using (stop)
        {
            int port = ((IPEndPoint)server.LocalEndpoint).Port;
            string[] bad = [.. Enumerable.Range(0, 10).Select(i => $"http://a b/{i}"), .. Enumerable.Range(0, 5).Select(i => $"http://127.0.0.1:99999/{i}"),
                .. Enumerable.Range(0, 10).Select(i => $"http://127.0.0.1:{port}/silent{i}")];
            ZWWWLoader[] loaders = bad.Select(url => ZWWWLoader.Load(url)).ToArray();
            string good = WriteData("data/after.txt", "still here");
            ZWWWLoader after = ZWWWLoader.Load(good);

            RunUntil(() => after.IsCompleted && loaders.All(l => l.IsCompleted), "every request");

            Assert.True(after.IsSuccess);
            Assert.Equal("still here", after.Text);
            Assert.All(loaders, l => Assert.False(l.IsSuccess));
            Assert.Contains(ErrorMessages, e => e == "[ZWWWLoader:Error]The address 'http://a b/3' is not valid: Invalid URI: The hostname could not be parsed. http://a b/3");
            Assert.Contains(ErrorMessages, e => e == $"[ZWWWLoader:Error]'http://127.0.0.1:{port}/silent4' timed out after 0.3 s with no data. http://127.0.0.1:{port}/silent4");
            Assert.Equal(0, ZWWWLoader.WWWLoadingCount);
            // Makes the pending accept throw, which leads the background task to dispose the
            // clients it holds.
            server.Stop();
        }
    }

    /// <summary>
    /// The first row sets three valid values. The second cannot be parsed and the third parses but
    /// is out of range; both keep the default and log exactly one warning. The default body cap, 16
    /// &lt;&lt; 20, is 16,777,216 bytes. The connect and idle limits of 10 and 30 s are not
    /// mentioned in any row and so must stay as they are.
    /// </summary>
    [Theory]
    [InlineData("[Zorbit.Web]\nTotalTimeout = 5\nMaxBodySize = 1024\nMaxRedirects = 0\n", 5, 1024, 0, null)]
    [InlineData("[Zorbit.Web]\nTotalTimeout = soon\n", 120, 16 << 20, 5, "AppConfigs: [Zorbit.Web] TotalTimeout = 'soon' is not valid")]
    [InlineData("[Zorbit.Web]\nMaxBodySize = -1\n", 120, 16 << 20, 5, "MaxBodyBytes must be from 1 to 2147483591 bytes; got -1.")]
    public void The_product_sets_the_deadlines_and_caps_in_its_configuration(string configs, double total, long body, int redirects, string? warning)
    {
        StartDevice(appConfigs: configs);
        WebRequestOptions options = ZWWWLoader.NewOptions();

        Assert.Equal((total, body, redirects, 10.0, 30.0), (options.TotalTimeout, options.MaxBodyBytes, options.MaxRedirects, options.ConnectTimeout, options.IdleTimeout));
        if (warning is null)
        {
            Assert.Empty(Warnings);
        }
        else
        {
            Assert.Contains(warning, Assert.Single(Warnings));
        }
    }

    /// <summary>
    /// A parent step, a rooted path and an empty name are each refused by an exception from the
    /// Download call itself, not by a loader that fails later.
    /// </summary>
    [Theory]
    [InlineData("../outside.bin")]
    [InlineData("/etc/outside.bin")]
    [InlineData("")]
    public void A_download_goes_only_into_the_persistent_data_folder(string fileName)
    {
        var error = Assert.Throws<ArgumentException>(() => ZWWWLoader.Download("http://127.0.0.1:1/x", fileName));
        Assert.Equal($"Download needs a file name inside the persistent data folder, such as 'downloads/level.bytes'; got '{fileName}'.", error.Message);
    }
}
