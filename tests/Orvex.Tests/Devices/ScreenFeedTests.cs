/*
 * Runs an engine that writes its screen as PNG frames into a folder, then checks those files
 * directly or through a camera of a second engine. StartFeeding replaces the fixture's engine with
 * one showing a red box on a 40 by 30 screen; the caller disposes it. Frames are written by a
 * worker as the manual clock passes the feed interval, so the files are read once the engine is
 * disposed.
 */
using Orvex.UI;

namespace Orvex.Tests.Devices;

public sealed class ScreenFeedTests : CameraTest
{
    string Feed => Path.Combine(Root, "feed");

    Engine StartFeeding(string folder)
    {
        Engine.Dispose();
        var engine = new Engine(new EngineOptions
        {
            Application = ApplicationSettings.ForProfile(DevicePlatform.Android, Root),
            ScreenFeed = new ScreenFeedSettings(folder, 0.2),
        });
        Canvases.SetScreenSize(40, 30);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectNode>();
        canvas.AddComponent<Canvas>();
        var box = new SceneObject("Box", canvas.Node);
        // With anchors and pivot at the lower left corner, position and size are plain pixels: the
        // box covers x 10 to 30 and y 5 to 15 from the bottom.
        RectNode rect = box.AddComponent<RectNode>();
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (Vector2.Zero, Vector2.Zero, Vector2.Zero);
        (rect.AnchoredPosition, rect.SizeDelta) = (new Vector2(10, 5), new Vector2(20, 10));
        box.AddComponent<Image>().Color = Color.Red;
        return engine;
    }

    /// <summary>
    /// The number in a name has a fixed 19 digits, so ordinal order is numeric order and the last
    /// name is the newest frame.
    /// </summary>
    string[] Frames() => Directory.GetFiles(Feed).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void The_feed_writes_the_screen_as_frames_and_keeps_only_the_newest()
    {
        using (Engine engine = StartFeeding(Feed))
        {
            // The worker writes one frame at a time; frames due meanwhile wait for it.
            for (int i = 0; i < 40 && (!Directory.Exists(Feed) || Directory.GetFiles(Feed).Length < ScreenFeed.KeptFrames); i++)
            {
                // 0.25 seconds exceeds the 0.2 second interval, so a frame is due each round. The
                // sleep gives the worker real time, and the limit of 40 rounds keeps a dead feed
                // from hanging the test.
                engine.RunFrames(1, 0.25f);
                Thread.Sleep(20);
            }
            // Goes on past the kept number, so that older files have to be deleted.
            engine.RunFrames(4, 0.25f);
        }

        string[] frames = Frames();
        Assert.Equal(ScreenFeed.KeptFrames, frames.Length);
        Assert.All(frames, f => Assert.Matches(@"^screen-\d{19}\.png$", f));
        ScreenImage newest = ScreenImage.DecodeFile(File.ReadAllBytes(Path.Combine(Feed, frames[^1])));
        Assert.Equal((40, 30), (newest.Width, newest.Height));
        // Picture rows count from the top: the box fills rows 15 to 24 of 30, so row 20 is inside
        // it.
        Assert.Equal(Color.Red, newest.GetPixel(20, 20));
        Assert.Equal(Color.Black, newest.GetPixel(5, 5));
    }

    [Fact]
    public void A_feed_into_a_folder_that_cannot_be_made_is_reported_once_and_stops()
    {
        string blocked = Path.Combine(Root, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        using (Engine engine = StartFeeding(blocked))
        {
            for (int i = 0; i < 10; i++)
            {
                // A frame is due in each of the ten rounds, yet one error is expected in all.
                engine.RunFrames(1, 0.25f);
                Thread.Sleep(10);
            }
            Assert.Equal(10, Time.FrameCount);
        }

        Assert.Single(Errors, e => e.Message.Contains(blocked) && e.Message.Contains("screen feed"));
    }

    [Fact]
    public void A_camera_of_another_engine_sees_the_screen_the_feed_wrote()
    {
        using (Engine writer = StartFeeding(Feed))
        {
            // There is no sleep here: the reader needs the frame at once, so disposing the engine
            // has to let the pending write finish.
            writer.RunFrames(1, 0.25f);
        }

        using var reader = new Engine(new EngineOptions
        {
            Application = ApplicationSettings.ForProfile(DevicePlatform.Android, Path.Combine(Root, "other-phone")),
            Cameras = [new CameraDevice("Back", false, new ScreenFeedCamera(Feed))],
        });
        var camera = new CameraTexture("Back");
        camera.Play();
        reader.RunFrames(1, 0.02f);

        Assert.Equal((40, 30), (camera.Width, camera.Height));
        // The box lies 5 to 15 pixels above the bottom; texture rows count from the bottom too.
        Assert.Equal(Color.Red, camera.Texture.GetPixel(20, 10));
        Assert.Equal(Color.Black, camera.Texture.GetPixel(20, 25));
    }

    [Fact]
    public void A_feed_interval_that_is_not_positive_is_refused()
    {
        Engine.Dispose();
        Assert.Throws<ArgumentOutOfRangeException>(() => new Engine(new EngineOptions { ScreenFeed = new ScreenFeedSettings(Feed, 0) }));
        Assert.Null(Engine.Current);
    }
}
