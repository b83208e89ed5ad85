using System.Globalization;
using System.Numerics;

namespace Orvex.UI.LoopScroll;

/// <summary>
/// What a list view can lay out. Counts, lengths and times past these, and numbers that are not finite
/// (NaN, infinities), are refused with an error naming the value, so a script's mistake never leaves the
/// list in a state it cannot show or makes one frame lay out millions of items.
/// </summary>
public static class LoopListLimits
{
    /// <summary>The most items a list holds: 10,000,000.</summary>
    public const int MaxItemCount = 10_000_000;

    /// <summary>The most items side by side in a line of a grid: 1,000.</summary>
    public const int MaxGridCount = 1_000;

    /// <summary>The largest margin, spacing, padding or reach distance, in canvas units: 100,000.</summary>
    public const float MaxLength = 100_000f;

    /// <summary>The longest scroll or snap movement, in seconds: 3,600.</summary>
    public const float MaxDuration = 3_600f;

    internal static void Count(string what, long count)
    {
        if (count > MaxItemCount)
        {
            throw new ArgumentOutOfRangeException(null, $"{what}: {count.ToString(CultureInfo.InvariantCulture)} items are more than a list view holds ({MaxItemCount.ToString("N0", CultureInfo.InvariantCulture)}).");
        }
    }

    /// <summary>A length of at most <see cref="MaxLength"/> either way; what is below <paramref name="low"/> becomes <paramref name="low"/>.</summary>
    internal static float Length(string what, float value, float low = -MaxLength)
    {
        if (!float.IsFinite(value) || Math.Abs(value) > MaxLength)
        {
            throw new ArgumentOutOfRangeException(null, $"{what} must be a number of canvas units from {Text(-MaxLength)} to {Text(MaxLength)}; got {Text(value)}.");
        }
        return MathF.Max(low, value);
    }

    internal static Vector2 Length(string what, Vector2 value)
    {
        Length(what + ".X", value.X);
        Length(what + ".Y", value.Y);
        return value;
    }

    internal static RectOffset Length(string what, RectOffset value)
    {
        Length(what + ".Left", value.Left);
        Length(what + ".Right", value.Right);
        Length(what + ".Top", value.Top);
        Length(what + ".Bottom", value.Bottom);
        return value;
    }

    /// <summary>A finite number; what lies outside <paramref name="low"/> to <paramref name="high"/> is brought to the nearer end.</summary>
    internal static float Clamped(string what, float value, float low, float high)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(null, $"{what} must be a finite number; got {Text(value)}.");
        }
        return Math.Clamp(value, low, high);
    }

    static string Text(float value) => value.ToString("G9", CultureInfo.InvariantCulture);
}
