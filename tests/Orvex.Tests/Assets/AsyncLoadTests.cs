/*
 * Drives bundle creation and asset loading on the loading thread by running engine frames until a
 * request reports that it is done. Where the pending state matters, a test starts the request
 * inside BackgroundWork.Hold(), which keeps the queued work from completing until the block ends.
 * RunUntil has to come after that block, because work still held would never satisfy its
 * condition. Errors and Warnings, inherited from AssetTest, show what the load logged.
 */
using System.Collections;

namespace Orvex.Tests.Assets;

/// <summary>Bundles created and assets loaded on the loading thread, polled over frames.</summary>
public sealed class AsyncLoadTests : AssetTest
{
    static byte[] BigBundle(string name, int size = 1024) =>
        Write(name, ("big", PatternTexture("big", size, size))).Bytes;

    /// <summary>
    /// Requests finish while frames run, so the loop alternates a frame with a 1 ms sleep that
    /// gives the loading thread time to work. The condition is evaluated before each frame and once
    /// more in the final assert, so it must tolerate repeated calls, even after it has returned
    /// true.
    /// </summary>
    void RunUntil(Func<bool> done, int maxFrames = 2000)
    {
        for (int frame = 0; frame < maxFrames && !done(); frame++)
        {
            Engine.RunFrames(1, 1f / 60f);
            Thread.Sleep(1);
        }
        Assert.True(done(), "still not done after the frames allowed");
    }

    [Fact]
    public void CreationFinishesOverFramesWithRisingProgress()
    {
        byte[] bytes = BigBundle("async");
        AssetBundleCreateRequest request;
        var seen = new List<float>();
        using (BackgroundWork.Hold())
        {
            request = AssetBundle.LoadFromMemoryAsync(bytes);
            // Three frames pass under the hold and the request still reports nothing, so running
            // frames alone does not complete it.
            Engine.RunFrames(3, 1f / 60f);
            Assert.False(request.IsDone);
            Assert.Null(request.AssetBundle);
            Assert.Equal(0f, request.Progress);
        }
        RunUntil(() =>
        {
            seen.Add(request.Progress);
            return request.IsDone;
        });

        Assert.Equal(1f, request.Progress);
        Assert.Null(request.Error);
        // Comparing the samples with their sorted copy proves that progress never fell; equal
        // neighbours such as 0, 0, 1 are allowed.
        Assert.Equal(seen.Order(), seen);
        AssetBundle bundle = request.AssetBundle!;
        Assert.Same(bundle, AssetBundle.GetLoadedAssetBundle("async"));
        Assert.Equal(1024, bundle.LoadAsset<Texture2D>("big")!.Width);
    }

    [Fact]
    public void FailedCreationReportsOneError()
    {
        AssetBundleCreateRequest request = AssetBundle.LoadFromMemoryAsync([1, 2, 3]);
        RunUntil(() => request.IsDone);
        Assert.Null(request.AssetBundle);
        Assert.Contains("shorter than the 32-byte header", request.Error);
        // Assert.Single returns the one logged error, so this line checks both that there is
        // exactly one and that it matches the text on the request.
        Assert.Equal(request.Error, Assert.Single(Errors));
    }

    [Fact]
    public void HigherPriorityWorkIsParsedFirst()
    {
        var order = new List<string>();
        var jobs = new List<BackgroundWork.Job>();
        AssetBundleCreateRequest request;
        using (BackgroundWork.Hold())
        {
            (string Name, int Priority)[] work = [("a", 1), ("b", 5), ("c", 3), ("d", 5), ("e", 0)];
            foreach ((string name, int priority) in work)
            {
                // The lambdas run on the loading thread, hence the lock around the shared list.
                jobs.Add(BackgroundWork.Enqueue(() => { lock (order) { order.Add(name); } }, priority));
            }
            request = AssetBundle.LoadFromMemoryAsync(BigBundle("prioritised", 64));
            // The request takes part in the same queue as the plain jobs, and its priority may
            // still change while it waits.
            request.Priority = 4;
            Assert.Equal(4, request.Priority);
            jobs.Add(BackgroundWork.Enqueue(() => { lock (order) { order.Add("f"); } }, 4));
            // jobs[4] is "e", raised from 0 to 9 after being queued. The order is then e (9), b
            // and d (both 5, in the order queued), f (4), c (3), a (1).
            BackgroundWork.SetPriority(jobs[4], 9);
        }
        RunUntil(() => jobs.All(j => j.IsFinished) && request.IsDone);
        Assert.Equal(["e", "b", "d", "f", "c", "a"], order);
        Assert.NotNull(request.AssetBundle);
    }

    sealed class Loader : Behaviour
    {
        public byte[] Bytes = [];
        public readonly List<string> Steps = new();
        public Texture2D? Result;

        /// <summary>
        /// Steps records how far the task has come: a mark after a yield appears when the yielded
        /// request has completed, so under the hold the list stops at "created".
        /// </summary>
        public IEnumerator Run()
        {
            AssetBundleCreateRequest create = AssetBundle.LoadFromMemoryAsync(Bytes);
            Steps.Add("created");
            yield return create;
            Steps.Add("bundle");
            AssetBundleRequest load = create.AssetBundle!.LoadAssetAsync<Texture2D>("big");
            yield return load;
            Steps.Add("asset");
            Result = (Texture2D?)load.Asset;
        }
    }

    [Fact]
    public void AFrameTaskCanYieldBothRequests()
    {
        var loader = new SceneObject("loader").AddComponent<Loader>();
        loader.Bytes = BigBundle("task", 256);
        FrameTask task;
        using (BackgroundWork.Hold())
        {
            task = loader.StartTask(loader.Run());
            Engine.RunFrames(2, 1f / 60f);
            Assert.Equal(["created"], loader.Steps);
        }
        RunUntil(() => task.IsDone);
        Assert.Equal(["created", "bundle", "asset"], loader.Steps);
        Assert.Equal(256, loader.Result!.Height);
        Assert.Null(task.Error);
    }

    [Fact]
    public void AsyncAssetLoadGivesTheSameObjectAsASyncLoad()
    {
        AssetBundle bundle = Load(Write("same", ("t", PatternTexture("t", 4, 4)), ("u", new TextAsset("u", "x"))));
        AssetBundleRequest request = bundle.LoadAssetAsync("t");
        RunUntil(() => request.IsDone);
        Assert.Same(bundle.LoadAsset("t"), request.Asset);
        // Asset is read straight from a new request with no frame run between, so an asset that is
        // already loaded must be available at once.
        Assert.Same(request.Asset, bundle.LoadAssetAsync("t").Asset);
        AssetBundleRequest missing = bundle.LoadAssetAsync("none");
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
    }

    [Fact]
    public void AnAssetStillLoadingWhenItsBundleUnloadsGivesNothing()
    {
        AssetBundle bundle = Load(Write("gone", ("t", PatternTexture("t", 4, 4))));
        AssetBundleRequest request;
        using (BackgroundWork.Hold())
        {
            request = bundle.LoadAssetAsync("t");
            // The bundle goes away while the load is still queued. The request must nevertheless
            // finish, or code waiting on it would hang; it ends with a null asset and one warning.
            bundle.Unload(true);
        }
        RunUntil(() => request.IsDone);
        Assert.Null(request.Asset);
        Assert.Contains("was still loading", Assert.Single(Warnings));
    }
}
