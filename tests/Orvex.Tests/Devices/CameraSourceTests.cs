/*
 * Checks the cameras that take their picture from an image file, a folder of images or a feed of
 * screen frames. View is given the time in seconds, so the tests pass rising times and never wait,
 * and they change the files on disk between calls. The sources remember their last picture and
 * what they have reported, which is why one source is asked several times and its warnings are
 * counted.
 */
namespace Orvex.Tests.Devices;

public sealed class CameraSourceTests : CameraTest
{
    /// <summary>
    /// Filtered anew from Logs on each read, so it shows the warnings up to that moment.
    /// </summary>
    List<LoggedMessage> Warnings => Logs.Where(l => l.Type == LogType.Warning).ToList();

    /// <summary>
    /// Fails on null as well as on a wrong type. One pixel is enough because each test picture has
    /// a single colour.
    /// </summary>
    static Color At(ScreenImage? picture) => Assert.IsType<ScreenImage>(picture).GetPixel(0, 0);

    [Fact]
    public void An_image_file_camera_reports_a_missing_file_once_and_shows_the_file_once_it_is_there()
    {
        string file = Path.Combine(Pictures, "later.png");
        var source = new ImageFileCamera(file);

        Assert.Null(source.View(0));
        // The file is still missing; this second look must not add a second warning.
        Assert.Null(source.View(0.5));
        Assert.Single(Warnings, w => w.Message.Contains(file) && w.Message.Contains("does not exist"));

        WritePicture(file, 2, 2, Color.Green);
        Assert.Equal(Color.Green, At(source.View(1)));
    }

    [Fact]
    public void An_image_file_camera_keeps_its_picture_when_the_file_is_not_an_image_and_looks_again_only_after_a_while()
    {
        string file = WritePicture(Path.Combine(Pictures, "view.png"), 2, 2, Color.Red);
        var source = new ImageFileCamera(file);
        ScreenImage? first = source.View(0);

        File.WriteAllText(file, "not a picture");
        Assert.Same(first, source.View(0.05));
        // By now the broken file has been read and reported once, and the same picture instance is
        // still returned. The repaired file must then show up by 0.4.
        Assert.Same(first, source.View(0.2));
        Assert.Single(Warnings, w => w.Message.Contains(file) && w.Message.Contains("cannot show"));

        WritePicture(file, 2, 2, Color.Blue);
        Assert.Equal(Color.Blue, At(source.View(0.4)));
    }

    [Fact]
    public void A_folder_camera_shows_its_images_in_name_order_each_for_its_time_and_notices_new_files()
    {
        WritePicture(Path.Combine(Pictures, "b.png"), 2, 2, Color.Green);
        // Written after b.png but shown first, so the order comes from the names and not from
        // creation. The upper-case extension must count as an image too.
        WritePicture(Path.Combine(Pictures, "a.PNG"), 2, 2, Color.Red);
        File.WriteAllBytes(Path.Combine(Pictures, "c.jpg"), JpegOf(Color.Blue));
        File.WriteAllText(Path.Combine(Pictures, "notes.txt"), "not a picture");
        var source = new ImageFolderCamera(Pictures, secondsPerImage: 2);

        // At 2 s per image the position is the whole part of t / 2, modulo 3: 1.9 gives 0, 2.0
        // gives 1, 4.5 gives 2, and 6.0 wraps round to 0.
        Color[] seen = [.. new[] { 0.0, 1.9, 2.0, 4.5, 6.0 }.Select(t => Dominant(At(source.View(t))))];
        Assert.Equal([Color.Red, Color.Red, Color.Green, Color.Blue, Color.Red], seen);

        // Sorts before the others and makes four images, so t = 8 gives 4 modulo 4 = 0, the new
        // white one. With the old list of three it would be image 1, green.
        WritePicture(Path.Combine(Pictures, "0.png"), 2, 2, Color.White);
        Assert.Equal(Color.White, At(source.View(8.0)));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_folder_camera_sees_nothing_in_an_empty_folder_and_reports_a_missing_one_once()
    {
        Assert.Null(new ImageFolderCamera(Pictures).View(0));

        string missing = Path.Combine(Root, "no-such-folder");
        var source = new ImageFolderCamera(missing);
        Assert.Null(source.View(0));
        Assert.Null(source.View(1));
        Assert.Single(Warnings, w => w.Message.Contains(missing));
    }

    [Fact]
    public void A_screen_feed_camera_sees_the_newest_frame_and_nothing_before_the_first()
    {
        string feed = Path.Combine(Root, "feed");
        var source = new ScreenFeedCamera(feed);
        // The feed folder does not exist yet. Unlike a missing image folder this is no problem to
        // report, as the empty warning list at the end confirms.
        Assert.Null(source.View(0));

        Directory.CreateDirectory(feed);
        // The numbers are padded to a fixed width, so sorting by name is the same as sorting by
        // number.
        WritePicture(Path.Combine(feed, "screen-0000000000000000001.png"), 2, 2, Color.Red);
        WritePicture(Path.Combine(feed, "screen-0000000000000000002.png"), 2, 2, Color.Green);
        // Half-written frames and foreign files are not frames.
        File.WriteAllText(Path.Combine(feed, "screen-0000000000000000003.png.partial"), "half");
        // Sorts after all the frames, so taking the last PNG without checking its name would show
        // blue.
        WritePicture(Path.Combine(feed, "zzz.png"), 2, 2, Color.Blue);
        Assert.Equal(Color.Green, At(source.View(1)));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Sources_refuse_empty_paths_and_folders_refuse_a_time_per_image_that_is_not_positive()
    {
        Assert.Throws<ArgumentException>(() => new ImageFileCamera(""));
        Assert.Throws<ArgumentException>(() => new ScreenFeedCamera(""));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new ImageFolderCamera(Pictures, 0));
        Assert.Equal(0.0, error.ActualValue);
    }

    static byte[] JpegOf(Color color)
    {
        using var bitmap = new SkiaSharp.SKBitmap(8, 8);
        // Channels go from 0..1 to 0..255. The lossy result stays near these values, so Dominant
        // can round each channel back to 0 or 1.
        bitmap.Erase(new SkiaSharp.SKColor((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255)));
        using SkiaSharp.SKData data = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 95);
        return data.ToArray();
    }

    // JPEG colours come back close, not exact.
    static Color Dominant(Color c) => new(MathF.Round(c.R), MathF.Round(c.G), MathF.Round(c.B), 1f);
}
