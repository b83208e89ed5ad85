namespace Orvex.UI;

/// <summary>Distances from the four edges of a rectangle inwards, in UI units (a layout group's padding).</summary>
/// <param name="Left">From the left edge.</param>
/// <param name="Right">From the right edge.</param>
/// <param name="Top">From the top edge.</param>
/// <param name="Bottom">From the bottom edge.</param>
[Serializable]
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    /// <summary>Left plus right.</summary>
    public float Horizontal => Left + Right;

    /// <summary>Top plus bottom.</summary>
    public float Vertical => Top + Bottom;

    /// <summary>The same distance on every edge.</summary>
    public static RectOffset All(float distance) => new(distance, distance, distance, distance);
}
