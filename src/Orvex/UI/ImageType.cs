namespace Orvex.UI;

/// <summary>How an <see cref="Image"/> lays its sprite over its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (or fitted into it with <see cref="Image.PreserveAspect"/>).</summary>
    Simple,

    /// <summary>A nine-slice frame: the sprite's borders keep their size, the edges and the middle stretch.</summary>
    Sliced,

    /// <summary>Only a part of the sprite shows, by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>; for progress bars and cool-down dials.</summary>
    Filled,
}
