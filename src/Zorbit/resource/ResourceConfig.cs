using System.Globalization;

namespace Zorbit;

/// <summary>The on/off switches of the "Zorbit" configuration section that the loaders read.</summary>
internal static class ResourceConfig
{
    const string Section = "Zorbit";

    /// <summary>
    /// Whether the integer setting <paramref name="key"/> is non-zero; <paramref name="fallback"/> when it
    /// is missing or not a number (the latter with a warning naming the value).
    /// </summary>
    public static bool IsSet(string key, bool fallback)
    {
        string? text = AppEngine.GetConfig(Section, key, true);
        if (text is null)
        {
            return fallback;
        }
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            Log.Warning("[{0}]{1} should be a whole number, not \"{2}\"; using {3}", Section, key, text, fallback ? 1 : 0);
            return fallback;
        }
        return value != 0;
    }
}
