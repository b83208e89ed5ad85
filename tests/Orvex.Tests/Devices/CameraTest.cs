namespace Orvex.Tests.Devices;

/// <summary>Engines with cameras, and picture files for them to look at.</summary>
public abstract class CameraTest : EngineTest
{
    protected CameraTest()
    {
        Directory.CreateDirectory(Pictures);
    }

    /// <summary>A folder for picture files.</summary>
    protected string Pictures => Path.Combine(Root, "pictures");

    /// <summary>Ends the fixture's engine and starts one whose device has <paramref name="cameras"/>; the caller disposes it.</summary>
    protected Engine StartWith(params CameraDevice[] cameras)
    {
        Engine.Dispose();
        return new Engine(new EngineOptions { Application = ApplicationSettings.ForProfile(DevicePlatform.Android, Root), Cameras = cameras });
    }

    /// <summary>Writes a PNG picture whose pixel at column x, row y (from the top) is <paramref name="colorAt"/>(x, y).</summary>
    protected static string WritePicture(string path, int width, int height, Func<int, int, Color> colorAt)
    {
        File.WriteAllBytes(path, Picture(width, height, colorAt).EncodePng());
        return path;
    }

    /// <summary>Writes a PNG picture of one colour.</summary>
    protected static string WritePicture(string path, int width, int height, Color color) => WritePicture(path, width, height, (_, _) => color);

    protected static ScreenImage Picture(int width, int height, Func<int, int, Color> colorAt)
    {
        byte[] rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Color c = colorAt(x, y);
                int i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
            }
        }
        return new ScreenImage(width, height, rgba);
    }

    /// <summary>Runs frames until the camera reads the file again (cameras look at their files ten times a second).</summary>
    protected static void RunPastRecheck(Engine engine) => engine.RunFrames(3, 0.05f);

    static byte Byte(float channel) => (byte)MathF.Round(channel * 255f);
}
