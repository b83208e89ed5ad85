namespace Orvex.Desktop;

/// <summary>What a window frame showed.</summary>
internal enum FramePresent
{
    /// <summary>No draw list was presented.</summary>
    None,

    /// <summary>A list was drawn into the framebuffer, which is swapped to the screen.</summary>
    Drawn,

    /// <summary>The list equalled the one on screen; the framebuffer is neither drawn nor swapped.</summary>
    Skipped,
}
