using System.Globalization;

namespace Zorbit.Player;

/// <summary>A width and height in pixels, written "WxH" on the command line.</summary>
internal readonly record struct WindowSize(int Width, int Height)
{
    public const int Min = 16;
    public const int Max = 8192;

    public static WindowSize Default => new(450, 800);

    /// <summary>Reads "450x800"; null with the reason when the text is not a size in range.</summary>
    public static WindowSize? Parse(string text, out string? error)
    {
        error = null;
        string[] parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height))
        {
            error = $"--window takes WIDTHxHEIGHT in pixels, such as 450x800, not '{text}'.";
            return null;
        }
        if (width is < Min or > Max || height is < Min or > Max)
        {
            error = $"--window {text}: each side runs from {Min} to {Max} pixels.";
            return null;
        }
        return new WindowSize(width, height);
    }

    public override string ToString() => $"{Width}x{Height}";
}
