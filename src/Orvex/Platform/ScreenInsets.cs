namespace Orvex;

/// <summary>
/// How far in from each edge of the screen, in pixels, the part of it that is safe for content starts: what
/// a notch, a punch-hole camera, rounded corners or a home indicator take.
/// </summary>
public readonly record struct ScreenInsets(int Left, int Top, int Right, int Bottom)
{
    /// <summary>No insets: the whole screen is safe.</summary>
    public static ScreenInsets None => default;

    /// <summary>The safe area these insets leave on a <paramref name="width"/> × <paramref name="height"/> screen, in pixels from its lower-left corner.</summary>
    public Rect SafeArea(int width, int height) =>
        new(Left, Bottom, Math.Max(0, width - Left - Right), Math.Max(0, height - Top - Bottom));

    /// <summary>Throws when an inset is negative.</summary>
    public void Check()
    {
        if (Left < 0 || Top < 0 || Right < 0 || Bottom < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(ScreenInsets), this, "Screen insets cannot be negative.");
        }
    }
}
