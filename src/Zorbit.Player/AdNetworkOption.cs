using System.Globalization;
using Orvex.Ads;

namespace Zorbit.Player;

/// <summary>
/// The emulated ad network's settings as "--ads" writes them: comma-separated KEY=VALUE pairs over the
/// defaults, with the keys fill (0 to 1), latency (seconds), duration (seconds an ad runs), init (ok or
/// fail), render (ok or fail) and seed (a whole number).
/// </summary>
internal static class AdNetworkOption
{
    /// <summary>The keys in the order the help text lists them.</summary>
    public const string Keys = "fill=0..1,latency=SECONDS,duration=SECONDS,init=ok|fail,render=ok|fail,seed=N";

    /// <summary>Reads the settings; null with the reason when a pair is malformed, unknown or out of range.</summary>
    public static AdNetworkSettings? Parse(string text, out string? error)
    {
        error = null;
        var settings = new AdNetworkSettings();
        foreach (string pair in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = pair.Split('=', 2, StringSplitOptions.TrimEntries);
            string key = parts[0].ToLowerInvariant();
            string value = parts.Length == 2 ? parts[1] : "";
            AdNetworkSettings? next = key switch
            {
                "fill" => Number(value) is { } fill ? settings with { FillRate = fill } : null,
                "latency" => Number(value) is { } latency ? settings with { Latency = latency } : null,
                "duration" => Number(value) is { } seconds ? settings with { AdSeconds = seconds } : null,
                "init" => Outcome(value) is { } initFails ? settings with { InitFails = initFails } : null,
                "render" => Outcome(value) is { } renderFails ? settings with { RenderFails = renderFails } : null,
                "seed" => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed) ? settings with { Seed = seed } : null,
                _ => null,
            };
            if (next is null)
            {
                error = $"--ads takes {Keys}; '{pair}' is not one of them.";
                return null;
            }
            settings = next;
        }
        try
        {
            settings.Validate();
        }
        catch (ArgumentOutOfRangeException ex)
        {
            string reason = ex.Message.Split(" (Parameter")[0];
            error = $"--ads {text}: {reason} It was {Convert.ToString(ex.ActualValue, CultureInfo.InvariantCulture)}.";
            return null;
        }
        return settings;
    }

    static double? Number(string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double number) ? number : null;

    // "fail" sets the failure flag, "ok" clears it.
    static bool? Outcome(string value) => value.ToLowerInvariant() switch
    {
        "fail" => true,
        "ok" => false,
        _ => null,
    };
}
