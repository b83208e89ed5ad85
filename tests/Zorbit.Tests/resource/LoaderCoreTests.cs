/*
 * Exercises the static loader pool of AbstractResourceLoader and the ZResourceModule that collects
 * from it. A plain request makes a loader or adds a reference to the pooled one; a release that
 * reaches zero parks it, and a collection pass disposes what is parked. Tests follow that path
 * through RefCount, Inits and Disposals of small probe loaders, which they can complete by hand.
 * Pool and parked set outlive a test, so the base constructor empties them before StartDevice
 * runs.
 */
using Orvex;

namespace Zorbit.Tests;

public sealed class LoaderCoreTests : LoaderTest
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each starts on a fresh development device.
    /// Tests that need another platform or build call StartDevice again.
    /// </summary>
    public LoaderCoreTests() => StartDevice();

    /// <summary>
    /// The pool is keyed by loader type and then by url, compared with case: "a" and "A" give two
    /// ProbeLoader entries, while OtherProbeLoader counts its own "a". The second request for "a"
    /// only raises RefCount from 1 to 2.
    /// </summary>
    [Fact]
    public void Requests_for_one_type_and_url_share_one_loader_started_once()
    {
        ProbeLoader first = ProbeLoader.Load("a");
        ProbeLoader second = ProbeLoader.Load("a");
        ProbeLoader otherCase = ProbeLoader.Load("A");
        OtherProbeLoader otherType = AbstractResourceLoader.AutoNew<OtherProbeLoader>("a");

        Assert.Same(first, second);
        Assert.Equal(2, first.RefCount);
        Assert.Equal(1, first.Inits);
        Assert.NotSame(first, otherCase);
        Assert.Equal(2, AbstractResourceLoader.GetCount<ProbeLoader>());
        Assert.Equal(1, AbstractResourceLoader.GetCount<OtherProbeLoader>());
        Assert.Same(otherType, AbstractResourceLoader.GetTypeDict(typeof(OtherProbeLoader))["a"]);
    }

    [Fact]
    public void Forced_new_loaders_stay_outside_the_pool_and_dispose_without_a_warning()
    {
        // The third argument forces a new loader. ToList matters: the query is lazy, and without
        // it each later enumeration would create three more loaders.
        var forced = Enumerable.Range(0, 3).Select(_ => AbstractResourceLoader.AutoNew<ProbeLoader>("a", null, true)).ToList();
        ProbeLoader pooled = ProbeLoader.Load("a");

        Assert.Equal(3, forced.Distinct().Count());
        Assert.DoesNotContain(pooled, forced);
        Assert.All(forced, l => Assert.True(l.IsForceNew));
        Assert.Equal(1, AbstractResourceLoader.GetCount<ProbeLoader>());

        // The forced loader has the same type and url as the pooled one, so its disposal must not
        // remove the entry under "a", which belongs to the other instance.
        forced[0].Release(gcNow: true);

        Assert.Empty(Warnings);
        Assert.Same(pooled, AbstractResourceLoader.GetTypeDict(typeof(ProbeLoader))["a"]);
    }

    [Fact]
    public void Callbacks_before_completion_run_in_order_at_completion_and_later_ones_run_at_once()
    {
        var order = new List<string>();
        ProbeLoader loader = ProbeLoader.Load("a", (ok, r) => order.Add($"first {ok} {r}"));
        loader.AddCallback((ok, r) => order.Add($"second {ok} {r}"));
        Assert.Empty(order);

        loader.Complete("x");
        Assert.Equal(["first True x", "second True x"], order);

        // The loader already has its result, so this callback runs inside Load with the stored "x"
        // and is not queued.
        ProbeLoader.Load("a", (ok, r) => order.Add($"late {ok} {r}"));
        Assert.Equal(["first True x", "second True x", "late True x"], order);

        loader.Complete("y");
        Assert.Equal(3, order.Count);
    }

    [Fact]
    public void A_loader_that_completes_inside_Init_calls_its_first_requester_back_from_AutoNew()
    {
        var calls = new Calls();

        ProbeLoader loader = ProbeLoader.Load("a", calls.Callback, resultAtOnce: "done");

        Assert.Equal([(true, (object?)"done")], calls.Received);
        Assert.True(loader.IsSuccess);
        Assert.Equal(1, loader.RefCount);
    }

    [Fact]
    public void A_callback_added_to_a_loader_completed_without_result_gets_false_and_a_warning()
    {
        ProbeLoader loader = ProbeLoader.Load("a");
        // A null result counts as failure, though the loader is complete. A callback added
        // afterwards still runs at once, so its caller is not left waiting.
        loader.Complete(null);
        var calls = new Calls();

        loader.AddCallback(calls.Callback);

        Assert.Equal([(false, (object?)null)], calls.Received);
        Assert.Equal(["Null ResultAsset a"], Warnings);
    }

    [Fact]
    public void A_loader_released_to_zero_and_requested_again_before_the_pass_is_revived()
    {
        ProbeLoader loader = ProbeLoader.Load("a", null, "x");
        // The count drops from 1 to 0 and the loader is parked, not disposed. IsSuccess reads
        // false while it is parked, and turns true again after revival without a second Init.
        loader.Release();
        Assert.True(loader.IsReadyDisposed);
        Assert.False(loader.IsSuccess);

        ProbeLoader again = ProbeLoader.Load("a");
        AbstractResourceLoader.DoGarbageCollect();

        Assert.Same(loader, again);
        Assert.False(again.IsReadyDisposed);
        Assert.Equal(1, again.RefCount);
        Assert.Equal(1, again.Inits);
        Assert.Equal(0, again.Disposals);
        Assert.True(again.IsSuccess);
    }

    [Fact]
    public void A_pass_disposes_a_released_loader_and_the_next_request_makes_a_new_one()
    {
        ProbeLoader loader = ProbeLoader.Load("a", null, "x");
        loader.Release();

        AbstractResourceLoader.DoGarbageCollect();

        Assert.Equal(1, loader.Disposals);
        Assert.Equal(0, AbstractResourceLoader.GetCount<ProbeLoader>());
        ProbeLoader fresh = ProbeLoader.Load("a");
        Assert.NotSame(loader, fresh);
        Assert.Equal(1, fresh.Inits);
    }

    /// <summary>
    /// The second Release takes the count from 0 to -1. A development build logs this and puts the
    /// count back to 0; a release build keeps -1 silently, and the next request for the key logs
    /// the error.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, -1)]
    public void Releasing_a_parked_loader_again_is_reported_in_development_builds_only(bool development, int countAfter)
    {
        StartDevice(development: development);
        ProbeLoader loader = ProbeLoader.Load("a");
        loader.Release();

        loader.Release();

        Assert.Equal(countAfter, loader.RefCount);
        if (development)
        {
            Assert.Equal(["[ProbeLoader]Too many dipose! a, Count: 0"], Warnings);
            Assert.Equal(
                ["[Zorbit.Tests.ProbeLoader]RefCount< 0, ProbeLoader : a, NowRefCount: -1, Will be fix to 0", "[Zorbit.Tests.ProbeLoader]UnUsesLoader exists: ProbeLoader(a)"],
                ErrorMessages);
        }
        else
        {
            Assert.Empty(Warnings);
            Assert.Empty(Errors);
            ProbeLoader.Load("a");
            Assert.Equal(["Error RefCount!"], ErrorMessages);
        }
    }

    /// <summary>
    /// Parking wins over completion: with no references left, the waiting callback gets false and
    /// null, although the result itself is still stored in ResultObject.
    /// </summary>
    [Fact]
    public void A_parked_loader_that_completes_reports_failure_but_keeps_its_result()
    {
        Log.LogLevel = LogLevel.Trace;
        var calls = new Calls();
        ProbeLoader loader = ProbeLoader.Load("a", calls.Callback);
        loader.Release();

        loader.Complete("x");

        Assert.True(loader.IsError);
        Assert.False(loader.IsSuccess);
        Assert.Equal("x", loader.ResultObject);
        Assert.Equal([(false, (object?)null)], calls.Received);
        Assert.Contains("[BaseResourceLoader:OnFinish]时，准备Disposed a", Warnings);
    }

    [Fact]
    public void Completion_state_and_timings()
    {
        ProbeLoader loader = ProbeLoader.Load("a");
        Assert.Null(loader.AsyncMessage);
        Assert.Equal(-1f, loader.FinishUsedTime);
        Assert.Equal(0f, loader.Progress);
        Assert.False(loader.IsCompleted);

        loader.Complete("x");

        Assert.Null(loader.AsyncMessage);
        Assert.Equal("x", loader.AsyncResult);
        Assert.Equal(1f, loader.Progress);
        Assert.True(loader.FinishUsedTime >= 0f);
        Assert.True(loader.InitTiming >= 0f);
    }

    [Fact]
    public void An_empty_url_is_reported_and_used_as_the_key()
    {
        ProbeLoader loader = ProbeLoader.Load("");

        Assert.Equal(["[Zorbit.Tests.ProbeLoader:AutoNew]url为空"], ErrorMessages);
        Assert.Same(loader, AbstractResourceLoader.GetTypeDict(typeof(ProbeLoader))[""]);
    }

    [Fact]
    public void Setting_Desc_notifies_its_subscribers()
    {
        ProbeLoader loader = ProbeLoader.Load("a");
        var seen = new List<string>();
        loader.SetDescEvent += seen.Add;

        loader.Desc = "256*128";

        Assert.Equal("256*128", loader.Desc);
        Assert.Equal(["256*128"], seen);
    }

    [Fact]
    public void A_loader_disposed_while_loading_frees_its_result_when_it_completes()
    {
        ProbeLoader loader = ProbeLoader.Load("a");
        int disposeEvents = 0;
        loader.DisposeEvent += () => disposeEvents++;
        // With gcNow the loader leaves the pool and raises DisposeEvent at once, but there is no
        // result to free while the load runs. Disposals therefore stays 0 until Complete delivers
        // one.
        loader.Release(gcNow: true);
        Assert.Equal(0, loader.Disposals);
        Assert.Equal(1, disposeEvents);
        Assert.Equal(0, AbstractResourceLoader.GetCount<ProbeLoader>());

        loader.Complete("x");

        Assert.Equal(1, loader.Disposals);
    }

    [Fact]
    public void A_forced_disposal_followed_by_a_pass_frees_once()
    {
        ProbeLoader loader = ProbeLoader.Load("a", null, "x");
        ProbeLoader.Load("a");

        loader.ForceDispose();
        Assert.Equal(["[ForceDisose]Use force dispose to dispose loader, recommend this loader RefCount == 1"], Warnings);
        // The two requesters still give back their references, 2 to 0. Neither these releases nor
        // the pass may free the loader again.
        loader.Release();
        loader.Release();
        AbstractResourceLoader.DoGarbageCollect();

        Assert.Equal(1, loader.Disposals);
    }

    [Fact]
    public void Disposing_a_loader_leaves_the_newer_loader_of_its_key_in_the_pool()
    {
        ProbeLoader old = ProbeLoader.Load("a", null, "x");
        old.ForceDispose();
        ProbeLoader newer = ProbeLoader.Load("a");

        // The old loader is out of the pool but still holds one reference, which this release
        // drops. Removing by key alone would throw out the newer loader, which now owns "a".
        old.Release(gcNow: true);

        Assert.Same(newer, AbstractResourceLoader.GetTypeDict(typeof(ProbeLoader))["a"]);
        Assert.Equal(1, old.Disposals);
        Assert.Equal(0, newer.Disposals);
    }

    /// <summary>
    /// A development editor hosted on Windows or macOS gives 1 second; the other development rows,
    /// the Linux editor among them, give 5, and release builds 10. A null host keeps the device's
    /// default HostOS.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.Editor, DesktopOS.Windows, true, 1f)]
    [InlineData(DevicePlatform.Editor, DesktopOS.MacOS, true, 1f)]
    [InlineData(DevicePlatform.Editor, DesktopOS.Linux, true, 5f)]
    [InlineData(DevicePlatform.Android, null, true, 5f)]
    [InlineData(DevicePlatform.Android, null, false, 10f)]
    [InlineData(DevicePlatform.Windows, null, false, 10f)]
    public void The_collection_interval_depends_on_editor_and_build(DevicePlatform platform, DesktopOS? host, bool development, float seconds)
    {
        StartDevice(platform, development, host: host);

        Assert.Equal(seconds, AbstractResourceLoader.GcIntervalTime);
    }

    [Fact]
    public void The_module_runs_a_pass_in_its_first_frame_and_then_once_per_interval_of_game_time()
    {
        StartDevice(development: false);
        // Reading Instance creates the module, whose frame updates run the passes; without it the
        // parked loaders would stay.
        _ = ZResourceModule.Instance;
        ProbeLoader first = ProbeLoader.Load("first", null, "x");
        first.Release();

        Frames();
        Assert.Equal(1, first.Disposals);

        ProbeLoader second = ProbeLoader.Load("second", null, "x");
        second.Release();
        // A release build waits 10 seconds between passes. The last pass ran in the frame above,
        // so nine one-second frames are too few and the tenth completes the interval.
        Engine!.RunFrames(9, 1f);
        Assert.Equal(0, second.Disposals);
        Engine.RunFrames(1, 1f);
        Assert.Equal(1, second.Disposals);
    }

    [Fact]
    public void The_interval_runs_on_game_time()
    {
        StartDevice(development: false);
        _ = ZResourceModule.Instance;
        Frames();
        ProbeLoader loader = ProbeLoader.Load("a", null, "x");
        loader.Release();
        // At a scale of 0 game time stands still, so the 30 one-second frames below add nothing to
        // the interval.
        Time.TimeScale = 0f;

        Engine!.RunFrames(30, 1f);
        Assert.Equal(0, loader.Disposals);

        Time.TimeScale = 1f;
        Engine.RunFrames(11, 1f);
        Assert.Equal(1, loader.Disposals);
    }

    /// <summary>
    /// Disposing the outer loader releases its inner one, which is parked only then. Collect
    /// therefore has to go on until nothing is parked.
    /// </summary>
    [Fact]
    public void Collect_disposes_a_whole_chain_before_it_returns()
    {
        ChainLoader chain = AbstractResourceLoader.AutoNew<ChainLoader>("outer");
        ProbeLoader inner = chain.Inner!;
        chain.Release();

        ZResourceModule.Collect();

        Assert.Equal(1, inner.Disposals);
        Assert.Empty(Pooled());
        Assert.Empty(AbstractResourceLoader.UnUsesLoaders);
    }

    /// <summary>
    /// What a pass parks while it runs waits for the next one: the first disposes "outer" and
    /// leaves "outer/inner" parked, the second disposes that.
    /// </summary>
    [Fact]
    public void A_single_pass_takes_one_link_of_a_chain()
    {
        ChainLoader chain = AbstractResourceLoader.AutoNew<ChainLoader>("outer");
        chain.Release();

        AbstractResourceLoader.DoGarbageCollect();
        Assert.Equal(["ProbeLoader:outer/inner"], Pooled());
        Assert.True(chain.Inner!.IsReadyDisposed);

        AbstractResourceLoader.DoGarbageCollect();
        Assert.Empty(Pooled());
    }

    [Fact]
    public void The_module_lives_on_its_own_object_that_survives_scene_changes()
    {
        ZResourceModule module = ZResourceModule.Instance;

        Assert.Same(module, ZResourceModule.Instance);
        Assert.Equal("_ResourceModule_", module.SceneObject.Name);
        Assert.Same(Scenes.Persistent, module.SceneObject.Scene);
        Assert.Equal(
            [
                "ResourceManager ApplicationPath: " + ZResourceModule.ApplicationPath,
                "ResourceManager ProductPathWithProtocol: " + ZResourceModule.ProductPathWithProtocol,
                "ResourceManager ProductPathWithoutProtocol: " + ZResourceModule.ProductPathWithoutFileProtocol,
                "ResourceManager DocumentResourcesPath: " + ZResourceModule.DocumentResourcesPath,
                "================================================================================",
            ],
            Infos);
    }

    [Fact]
    public void A_release_build_logs_no_paths_when_the_module_starts()
    {
        StartDevice(development: false);

        _ = ZResourceModule.Instance;

        Assert.Empty(Infos);
    }

    [Fact]
    public void A_second_module_fails_the_assertion()
    {
        SceneObject host = ZResourceModule.Instance.SceneObject;

        // The first module exists already, through Instance above. The extra one logs a failed
        // assertion and does not take over Instance.
        new SceneObject("other").AddComponent<ZResourceModule>();

        Assert.Contains(Errors, e => e.StartsWith("[ERROR]Assert Failed! Only one ZResourceModule may exist", StringComparison.Ordinal));
        Assert.Same(host, ZResourceModule.Instance.SceneObject);
    }

    [Fact]
    public void Every_engine_gets_a_module_of_its_own()
    {
        ZResourceModule first = ZResourceModule.Instance;

        // Starting another engine ends the first module. Instance must then make a new one and not
        // return the dead object, without tripping the check for a second module.
        StartDevice();

        Assert.False(first.IsAlive);
        Assert.True(ZResourceModule.Instance.IsAlive);
        Assert.Empty(Errors);
    }
}
