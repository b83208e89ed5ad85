/*
 * Drives ZWWWLoader and HotBytesLoader with files written below the persistent or product folder.
 * A typical test writes a file, turns its path into a file-protocol URL, starts a loader and lets
 * frames run until it completes. Completion depends on those frames, except where HotBytesLoader
 * finishes inside Load. The evidence is the loader's own state, the arguments its callback
 * received and the captured log lines.
 */
using System.Text;
using Orvex;

namespace Zorbit.Tests;

public sealed class WebLoaderTests : LoaderTest
{
    public WebLoaderTests() => StartDevice();

    string WriteData(string name, string text)
    {
        string path = Application.PersistentDataPath + "/" + name;
        WriteFile(path, Encoding.UTF8.GetBytes(text));
        return ZResourceModule.GetFileProtocol() + path;
    }

    /// <summary>
    /// Loaders 0 to 19 are queued before a frame runs. The first frame starts 19 down to 5, which
    /// fills the fifteen slots, and 4 to 0 follow in that order as slots free up.
    /// </summary>
    [Fact]
    public void Of_twenty_requests_made_in_one_frame_fifteen_start_newest_first_and_the_rest_as_slots_free()
    {
        // The start order is read back from "[Request] WWW, " log lines, so the detail level is
        // set before the first load.
        ZResourceModule.LogLevel = (int)ZResourceModule.LoadingLogLevel.ShowDetail;
        string[] urls = Enumerable.Range(0, 20).Select(i => WriteData($"data/{i}.txt", new string('x', 100 + i))).ToArray();
        ZWWWLoader[] loaders = urls.Select(url => ZWWWLoader.Load(url)).ToArray();
        List<string> Started() => Infos.Where(l => l.StartsWith("[Request] WWW, ", StringComparison.Ordinal)).Select(l => l["[Request] WWW, ".Length..]).ToList();

        // Load only queues a request; the start happens when a frame runs.
        Assert.Empty(Started());
        Frames();

        Assert.Equal(15, ZWWWLoader.WWWLoadingCount);
        Assert.Equal(urls[5..].Reverse(), Started());
        Assert.All(loaders[..5], l => Assert.Null(l.Www));
        int most = 0;
        // The peak is sampled each time the condition is evaluated, so a sixteenth parallel
        // request seen between frames would raise it above 15.
        RunUntil(() =>
        {
            most = Math.Max(most, ZWWWLoader.WWWLoadingCount);
            return loaders.All(l => l.IsCompleted);
        }, "every request");

        Assert.Equal(15, most);
        Assert.Equal(urls[5..].Reverse().Concat(urls[..5].Reverse()), Started());
        Assert.All(loaders, l => Assert.True(l.IsSuccess));
        Assert.Equal(0, ZWWWLoader.WWWLoadingCount);
        Assert.True(ZWWWLoader._monitorTask is null);
    }

    [Fact]
    public void A_finished_request_reports_its_size_speed_and_address()
    {
        // 2048 bytes make exactly 2 × 1024, which Desc shows as "2K".
        string url = WriteData("data/a.txt", new string('x', 2048));
        var finished = new List<string>();
        ZWWWLoader.WWWFinishCallback = finished.Add;
        var calls = new Calls();

        ZWWWLoader loader = ZWWWLoader.Load(url, calls.Callback);
        RunUntil(() => loader.IsCompleted, "the request");

        WebRequest request = Assert.IsType<WebRequest>(Assert.Single(calls.Received).Result);
        Assert.Same(loader.Www, request);
        Assert.Equal(2048, loader.Size);
        Assert.Equal("2K", loader.Desc);
        Assert.True(loader.LoadSpeed > 0f);
        Assert.Equal([url], finished);

        // With gcNow the request is dropped during the call, with no frame run. That is why the
        // checks on Www come before this line.
        loader.Release(gcNow: true);
        Assert.Null(loader.Www);
    }

    [Fact]
    public void A_request_for_a_missing_file_names_the_file_and_the_error()
    {
        string path = Application.PersistentDataPath + "/data/none.txt";
        string url = ZResourceModule.GetFileProtocol() + path;
        var calls = new Calls();

        ZWWWLoader loader = ZWWWLoader.Load(url, calls.Callback);
        RunUntil(() => loader.IsCompleted, "the request");

        Assert.Equal([(false, (object?)null)], calls.Received);
        // The existence line comes first and holds the plain path; the loader's own error follows
        // and ends with the full URL.
        Assert.Equal($"File {path} Exist State: False", ErrorMessages[0]);
        Assert.StartsWith("[ZWWWLoader:Error]", ErrorMessages[1]);
        Assert.EndsWith(" " + url, ErrorMessages[1]);
    }

    [Fact]
    public void A_request_released_before_it_ends_is_reported_and_fails()
    {
        string url = WriteData("data/a.txt", "abc");
        var calls = new Calls();
        ZWWWLoader loader = ZWWWLoader.Load(url, calls.Callback);

        // No frame has run yet, so the request is released while still pending. The callback must
        // still arrive, as a failure with a null result, so that a waiting caller is not left
        // hanging.
        loader.Release();
        RunUntil(() => loader.IsCompleted, "the request");

        Assert.Equal([(false, (object?)null)], calls.Received);
        Assert.Contains("[ZWWWLoader]Too early release: " + url, ErrorMessages);
    }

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
        // The synchronous loader is released before the same path is loaded again; its Bytes are
        // still read further down.
        sync.Release(gcNow: true);
        HotBytesLoader async = HotBytesLoader.Load(relative, LoaderMode.Async);
        Assert.False(async.IsCompleted);
        RunUntil(() => async.IsCompleted, "the bytes");

        Assert.Equal("你好 hello", Encoding.UTF8.GetString(sync.Bytes!));
        Assert.Equal("你好 hello", Encoding.UTF8.GetString(async.Bytes!));
        // Two byte loads leave one ZWWWLoader, the asynchronous one's; the synchronous load made
        // none that is still counted.
        Assert.Equal(1, AbstractResourceLoader.GetCount<ZWWWLoader>());
        async.Release();
        // A plain Release does not empty the count by itself here; collection passes have to run
        // before it is checked.
        CollectPassByPass();
        Assert.Equal(0, AbstractResourceLoader.GetCount<ZWWWLoader>());
    }

    /// <summary>
    /// The path is resolved inside Load, so a miss completes the loader at once even in
    /// asynchronous mode, without a frame.
    /// </summary>
    [Fact]
    public void A_path_found_nowhere_fails_the_byte_loader()
    {
        HotBytesLoader loader = HotBytesLoader.Load("Texts/none.txt", LoaderMode.Async);

        Assert.True(loader.IsCompleted);
        Assert.False(loader.IsSuccess);
        Assert.Equal(["[Not Found] StreamingAssetsPath Url Resource: Texts/none.txt", "[HotBytesLoader]Error Path: Texts/none.txt"], ErrorMessages);
    }
}
