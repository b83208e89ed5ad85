using Orvex;

namespace Zorbit.Player.Devices;

/// <summary>
/// Which ways up a product may be held, from its AppConfigs: section "Zorbit.Screen", key "Orientation",
/// "portrait" (the default), "landscape" or "both".
/// </summary>
internal enum AllowedOrientations
{
    Portrait,
    Landscape,
    Both,
}

/// <summary>Reads the product's orientation setting.</summary>
internal static class OrientationSetting
{
    public const string Section = "Zorbit.Screen";
    public const string Key = "Orientation";

    /// <summary>The setting's value; null with the reason when it is not one of the three words.</summary>
    public static AllowedOrientations? Parse(string? text, out string? error)
    {
        error = null;
        switch (text?.Trim().ToLowerInvariant())
        {
            case null or "" or "portrait":
                return AllowedOrientations.Portrait;
            case "landscape":
                return AllowedOrientations.Landscape;
            case "both":
                return AllowedOrientations.Both;
            default:
                error = $"AppConfigs [{Section}] {Key} must be portrait, landscape or both, not '{text}'.";
                return null;
        }
    }

    /// <summary>The orientation a device starts in for a product that allows <paramref name="allowed"/>.</summary>
    public static ScreenOrientation Initial(AllowedOrientations allowed) =>
        allowed == AllowedOrientations.Landscape ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
}
