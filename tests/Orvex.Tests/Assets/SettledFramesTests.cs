/*
 * Starts loads and steps the engine by single frames without sleeping, so a request is done on
 * time only if the frame loop itself waits for background work. The base class is told to settle
 * that work. The first test repeats this with a large texture, and the second shows the exception:
 * work under a hold is not waited for.
 */
namespace Orvex.Tests.Assets;

/// <summary>With background work settled, a load started in one frame is done when the next frame starts, however fast frames go.</summary>
public sealed class SettledFramesTests() : AssetTest(settleBackgroundWork: true)
{
    [Fact]
    public void Bundle_creation_asset_loads_and_file_requests_started_in_a_frame_are_done_by_the_next()
    {
        string file = Path.Combine(Root, "big.bytes");
        // Five rounds with fresh bytes make a pass by lucky timing unlikely.
        for (int round = 0; round < 5; round++)
        {
            byte[] bytes = Write("settled" + round, ("big", PatternTexture("big", 1024, 1024))).Bytes;
            File.WriteAllBytes(file, bytes);

            AssetBundleCreateRequest creation = AssetBundle.LoadFromMemoryAsync(bytes);
            using WebRequest read = WebRequest.Get(new Uri(file).AbsoluteUri);
            Engine.RunFrames(1, 1f / 60f);
            Assert.True(creation.IsDone && read.IsDone, $"round {round}");
            Assert.Equal(bytes, read.Data);

            AssetBundleRequest asset = creation.AssetBundle!.LoadAssetAsync<Texture2D>("big");
            Engine.RunFrames(1, 1f / 60f);
            Assert.True(asset.IsDone, $"round {round}");
            Assert.Equal(1024, ((Texture2D)asset.Asset!).Width);
            creation.AssetBundle.Unload(true);
        }
    }

    [Fact]
    public void Work_kept_back_by_a_hold_does_not_hold_the_frames()
    {
        AssetBundleCreateRequest creation;
        using (BackgroundWork.Hold())
        {
            creation = AssetBundle.LoadFromMemoryAsync(Write("held", ("big", PatternTexture("big", 64, 64))).Bytes);
            // These frames must return although the load cannot proceed; waiting for held work
            // would hang here.
            Engine.RunFrames(3, 1f / 60f);
            Assert.False(creation.IsDone);
        }
        Engine.RunFrames(1, 1f / 60f);
        Engine.RunFrames(1, 1f / 60f);
        Assert.True(creation.IsDone);
    }
}
