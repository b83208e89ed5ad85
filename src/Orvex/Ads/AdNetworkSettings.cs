namespace Orvex.Ads;

/// <summary>
/// How the device's emulated ad network behaves: how often a request gets an ad, how long answers take,
/// and which failures it plays. Every ad SDK the engine emulates runs over these settings.
/// </summary>
public sealed record AdNetworkSettings
{
    /// <summary>The share of ad requests that get an ad, from 0 (never) to 1 (always, the default).</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Real seconds between a request (an initialisation, a load, a show) and its answer; 0.5 by default.</summary>
    public double Latency { get; init; } = 0.5;

    /// <summary>When set, every SDK initialisation reports a failure.</summary>
    public bool InitFails { get; init; }

    /// <summary>When set, every ad fails when it is about to show (an interstitial cannot render, a video cannot play).</summary>
    public bool RenderFails { get; init; }

    /// <summary>Real seconds an ad runs on screen before its countdown ends; 5 by default.</summary>
    public double AdSeconds { get; init; } = 5.0;

    /// <summary>Seed of the fill draws, so that a run can be repeated; null draws a new series each run.</summary>
    public int? Seed { get; init; }

    /// <summary>Throws when a value is out of range, naming it and its value.</summary>
    public void Validate()
    {
        if (!(FillRate >= 0 && FillRate <= 1))
        {
            throw new ArgumentOutOfRangeException(nameof(FillRate), FillRate, "The fill rate of the ad network must lie between 0 and 1.");
        }
        if (!(Latency >= 0) || double.IsInfinity(Latency))
        {
            throw new ArgumentOutOfRangeException(nameof(Latency), Latency, "The latency of the ad network must be 0 or more seconds.");
        }
        if (!(AdSeconds > 0) || double.IsInfinity(AdSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(AdSeconds), AdSeconds, "An ad must run for more than 0 seconds.");
        }
    }
}
