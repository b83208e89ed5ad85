using Orvex;
using Orvex.UI;
using Zorbit.Pack;

namespace Zorbit.Player;

/// <summary>
/// The emulated phone's system fonts: Inter, then Noto Sans SC for Chinese, from the npm packages the
/// build installs beside the product. They draw the device's own screens (the share sheet) and every
/// character a game font lacks.
/// </summary>
internal static class DeviceFonts
{
    static readonly (string Package, string File, string Family)[] s_fonts =
    [
        ("@expo-google-fonts/inter", "400Regular/Inter_400Regular.ttf", "Inter"),
        ("@expo-google-fonts/noto-sans-sc", "400Regular/NotoSansSC_400Regular.ttf", "Noto Sans SC"),
    ];

    /// <summary>The npm package and the font file of each system font, in fallback order.</summary>
    public static IEnumerable<(string Package, string File)> Files => s_fonts.Select(static f => (f.Package, f.File));

    /// <summary>Makes the fonts found above <paramref name="productFolder"/> the default chain; a missing one is reported and left out.</summary>
    public static void Install(string productFolder)
    {
        var chain = new List<Font>();
        foreach ((string package, string file, string family) in s_fonts)
        {
            string? folder = NpmPackages.Find(productFolder, package);
            string? path = folder is null ? null : Path.Combine(folder, file);
            if (path is null || !File.Exists(path))
            {
                Orvex.Console.LogWarning($"The device has no system font {family}: the npm package {package} with {file} is not installed above {productFolder}.");
                continue;
            }
            try
            {
                chain.Add(new Font(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(path), family));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Orvex.Console.LogWarning($"The device's system font {family} cannot be read from {path}: {ex.Message}");
            }
        }
        FontFallbacks.SetDefault(chain);
    }
}
