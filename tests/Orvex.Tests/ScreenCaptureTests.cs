/*
 * Takes screenshots of a small canvas with one red box and decodes the files to check size, pixels
 * and timing. CaptureScreenshot only places a request, and the frame run afterwards draws and
 * writes the file, so each test runs a frame before it reads. Bad size multipliers are refused in
 * the call itself, while a failed write surfaces as a logged error during the frame. The last test
 * replaces the engine to plug in a rasterizer that records its calls.
 */
using Orvex.Rendering;
using Orvex.Tests.UI;
using Orvex.UI;

namespace Orvex.Tests;

public sealed class ScreenCaptureTests : RenderTest
{
    public ScreenCaptureTests()
        : base(40, 30)
    {
        // The box's y counts from the bottom of the 30-high screen, so its top edge is at image
        // row 30 - 5 - 10 = 15.
        ColorBox("Red", 10, 5, 20, 10, Color.Red);
    }

    ScreenImage Read(string name) => ScreenImage.DecodeFile(File.ReadAllBytes(Path.Combine(Application.PersistentDataPath, name)));

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_screenshot_is_the_drawn_frame_at_the_size_multiplier_in_the_persistent_data_folder(int superSize)
    {
        ScreenCapture.CaptureScreenshot("shots/frame.png", superSize);
        Engine.RunFrames(1, 0.1f);

        ScreenImage image = Read("shots/frame.png");
        Assert.Equal((40 * superSize, 30 * superSize), (image.Width, image.Height));
        // The box runs from x 10 to 30 and, counted from the top, from row 15 to 25.
        Assert.Equal(Color.Red, image.GetPixel(20 * superSize, 20 * superSize));
        Assert.Equal(Color.Black, image.GetPixel(5 * superSize, 20 * superSize));
        // This point lies above the box. In an image flipped top to bottom the box would cover
        // rows 5 to 15 and row 10 would be red.
        Assert.Equal(Color.Black, image.GetPixel(20 * superSize, 10 * superSize));
    }

    [Fact]
    public void A_screenshot_asked_for_after_drawing_shows_the_next_frame()
    {
        Image box = Canvas.GetComponentInChildren<Image>()!;
        var host = new SceneObject("Host").AddComponent<TaskHost>();
        // The task resumes after the frame has been drawn, too late for that frame. The request
        // waits for the next one, which is why the blue set in between must show in the file.
        host.StartTask(AtEndOfFrame(() => ScreenCapture.CaptureScreenshot("late.png")));
        Engine.RunFrames(1, 0.1f);
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, "late.png")));

        box.Color = Color.Blue;
        Engine.RunFrames(1, 0.1f);
        Assert.Equal(Color.Blue, Read("late.png").GetPixel(20, 20));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_reported_and_the_frame_goes_on()
    {
        // A folder with the target's name makes the write fail. Two frames run, yet one error is
        // expected, so the request is dropped and not tried again.
        Directory.CreateDirectory(Path.Combine(Application.PersistentDataPath, "taken.png"));
        ScreenCapture.CaptureScreenshot("taken.png");
        Engine.RunFrames(2, 0.1f);
        Assert.Equal(2, Time.FrameCount);
        Assert.Single(Errors, e => e.Message.Contains("taken.png") && e.Message.Contains("could not be written"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a picture")]
    [InlineData("\u0089PNG\r\n\u001a\n truncated")]
    public void Bytes_that_are_not_an_image_file_are_refused_as_invalid_data(string text)
    {
        byte[] bytes = text.Select(c => (byte)c).ToArray();
        var error = Assert.Throws<InvalidDataException>(() => ScreenImage.DecodeFile(bytes));
        Assert.Contains($"{bytes.Length} bytes", error.Message);
    }

    /// <summary>
    /// The values just outside both ends of the range from 1 to MaxSuperSize.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(ScreenCapture.MaxSuperSize + 1)]
    public void The_size_multiplier_must_be_in_range(int superSize)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => ScreenCapture.CaptureScreenshot("x.png", superSize));
        Assert.Equal(superSize, error.ActualValue);
    }

    [Fact]
    public void An_absolute_path_is_written_as_given_through_the_rasterizer_the_host_chose()
    {
        var rasterizer = new RecordingRasterizer();
        // The engine of the base class is shut down before another one is started with the
        // recording rasterizer.
        Engine.Dispose();
        using var engine = new Engine(new EngineOptions
        {
            Application = ApplicationSettings.ForProfile(DevicePlatform.Editor, Root),
            ScreenRasterizer = rasterizer,
        });
        string path = Path.Combine(Root, "elsewhere", "shot.png");
        ScreenCapture.CaptureScreenshot(path, 2);
        engine.RunFrames(1, 0.1f);

        Assert.Equal([2], rasterizer.Scales);
        // The recorder returns an image of scale by scale pixels, so 2 by 2 shows that its result
        // is what was written.
        Assert.Equal((2, 2), (ScreenImage.DecodeFile(File.ReadAllBytes(path)).Width, ScreenImage.DecodeFile(File.ReadAllBytes(path)).Height));
    }

    static System.Collections.IEnumerator AtEndOfFrame(Action action)
    {
        yield return new WaitForEndOfFrame();
        action();
    }

    sealed class TaskHost : Behaviour
    {
    }

    sealed class RecordingRasterizer : IScreenRasterizer
    {
        public List<int> Scales { get; } = new();

        public ScreenImage Rasterize(DrawList list, int scale)
        {
            Scales.Add(scale);
            // Four bytes for each pixel, all left at zero.
            return new ScreenImage(scale, scale, new byte[scale * scale * 4]);
        }
    }
}
