namespace Orvex.Ads;

/// <summary>One ad on an <see cref="AdOverlay"/>: what it looks like, how long it runs and whom it tells.</summary>
internal sealed class AdShowing
{
    /// <summary>The headline of the ad, shown when a default font is set.</summary>
    public required string Title { get; init; }

    /// <summary>The colour of the ad's creative.</summary>
    public required Color Accent { get; init; }

    /// <summary>Real seconds of the countdown; 0 shows no countdown.</summary>
    public double Seconds { get; init; }

    /// <summary>Whether the close control is there before the countdown ends (skipping); otherwise it appears at the end.</summary>
    public bool ClosableBeforeEnd { get; init; }

    /// <summary>Whether the overlay closes by itself when the countdown ends.</summary>
    public bool ClosesAtEnd { get; init; }

    /// <summary>Called when the player taps the creative.</summary>
    public Action? Clicked { get; init; }

    /// <summary>Called when the countdown ends.</summary>
    public Action? Finished { get; init; }

    /// <summary>Called when the player closes the ad (or it closes at its end), with whether the countdown had ended.</summary>
    public Action<bool>? Closed { get; init; }
}
