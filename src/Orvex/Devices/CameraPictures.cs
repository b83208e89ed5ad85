namespace Orvex;

/// <summary>Reading the image files that emulated cameras look at.</summary>
internal static class CameraPictures
{
    /// <summary>How often, in seconds of unscaled game time, cameras look at their files again.</summary>
    public const double RecheckSeconds = 0.1;

    static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    /// <summary>Whether <paramref name="path"/> names a file a camera can show, by its extension.</summary>
    public static bool IsImageFile(string path) =>
        Extensions.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    /// <summary>The picture in the file, or null with the reason in <paramref name="error"/>.</summary>
    public static ScreenImage? TryRead(string path, out string? error)
    {
        try
        {
            error = null;
            return ScreenImage.DecodeFile(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error = ex.Message;
            return null;
        }
    }
}
