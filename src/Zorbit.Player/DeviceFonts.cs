using System.Text.Json;
using Orvex;
using Orvex.UI;
using Zorbit.Pack;

namespace Zorbit.Player;

/// <summary>
/// The emulated phone's system fonts, from the npm packages the build installs beside the product: Inter,
/// Noto Sans for Arabic, Hebrew, Devanagari, Thai and Chinese, and Noto Color Emoji with the monochrome
/// Noto Emoji behind it. They draw the device's own screens (the share sheet) and every character a game
/// font lacks. The product orders the chain with a "fontFallbacks" list of family names in the
/// package.json beside its node_modules; fonts it leaves out follow in the default order. A font that is
/// not installed is reported only when a text needs a character that no installed font has.
/// </summary>
internal static class DeviceFonts
{
    /// <summary>The key of the package.json list that orders the chain.</summary>
    public const string OrderKey = "fontFallbacks";

    static readonly (string Family, string Package, string File)[] s_fonts =
    [
        ("Inter", "@expo-google-fonts/inter", "400Regular/Inter_400Regular.ttf"),
        ("Noto Sans Arabic", "@expo-google-fonts/noto-sans-arabic", "400Regular/NotoSansArabic_400Regular.ttf"),
        ("Noto Sans Hebrew", "@embedpdf/fonts-hebrew", "fonts/NotoSansHebrew-Regular.ttf"),
        ("Noto Sans Devanagari", "@expo-google-fonts/noto-sans-devanagari", "400Regular/NotoSansDevanagari_400Regular.ttf"),
        ("Noto Sans Thai", "@expo-google-fonts/noto-sans-thai", "400Regular/NotoSansThai_400Regular.ttf"),
        ("Noto Sans SC", "@expo-google-fonts/noto-sans-sc", "400Regular/NotoSansSC_400Regular.ttf"),
        ("Noto Color Emoji", "@fontsource/noto-color-emoji", "files/noto-color-emoji-emoji-400-normal.woff"),
        ("Noto Emoji", "@expo-google-fonts/noto-emoji", "400Regular/NotoEmoji_400Regular.ttf"),
    ];

    static Action<int>? s_missingHandler;

    /// <summary>The families the device knows, in their default order.</summary>
    public static IEnumerable<string> Families => s_fonts.Select(f => f.Family);

    /// <summary>The npm package and the font file of each system font, in fallback order.</summary>
    public static IEnumerable<(string Package, string File)> Files => s_fonts.Select(static f => (f.Package, f.File));

    /// <summary>Makes the fonts found above <paramref name="productFolder"/> the default chain, in the product's order.</summary>
    public static void Install(string productFolder)
    {
        var chain = new List<Font>();
        var missing = new List<string>();
        foreach ((string family, string package, string file) in Ordered(productFolder))
        {
            string? folder = NpmPackages.Find(productFolder, package);
            string? path = folder is null ? null : Path.Combine(folder, file);
            if (path is null || !File.Exists(path))
            {
                missing.Add($"{family} (the npm package {package} with {file})");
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
        if (s_missingHandler is not null)
        {
            FontFallbacks.CharacterMissing -= s_missingHandler;
            s_missingHandler = null;
        }
        FontFallbacks.SetDefault(chain);
        if (missing.Count > 0)
        {
            bool warned = false;
            s_missingHandler = codePoint =>
            {
                if (!warned)
                {
                    warned = true;
                    Orvex.Console.LogWarning($"A text needs U+{codePoint:X4}, which no installed font has, and the device lacks the system fonts {string.Join(", ", missing)} above {productFolder}.");
                }
            };
            FontFallbacks.CharacterMissing += s_missingHandler;
        }
    }

    /// <summary>The device's fonts in the order the product's package.json asks for; unknown names there are reported.</summary>
    static IEnumerable<(string Family, string Package, string File)> Ordered(string productFolder)
    {
        List<string> order = ProductOrder(productFolder);
        var fonts = new List<(string Family, string Package, string File)>();
        foreach (string family in order)
        {
            int index = Array.FindIndex(s_fonts, f => f.Family == family);
            if (index < 0)
            {
                Orvex.Console.LogWarning($"The product's {OrderKey} list names the font '{family}', which is not a system font of the device; it knows {string.Join(", ", Families)}.");
            }
            else if (!fonts.Contains(s_fonts[index]))
            {
                fonts.Add(s_fonts[index]);
            }
        }
        fonts.AddRange(s_fonts.Where(f => !fonts.Contains(f)));
        return fonts;
    }

    static List<string> ProductOrder(string productFolder)
    {
        for (DirectoryInfo? folder = new(Path.GetFullPath(productFolder)); folder is not null; folder = folder.Parent)
        {
            string manifest = Path.Combine(folder.FullName, "package.json");
            if (!File.Exists(manifest))
            {
                continue;
            }
            try
            {
                using JsonDocument document = JsonDocument.Parse(File.ReadAllText(manifest));
                if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty(OrderKey, out JsonElement list))
                {
                    return [];
                }
                if (list.ValueKind != JsonValueKind.Array || list.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
                {
                    Orvex.Console.LogWarning($"The {OrderKey} entry of {manifest} is not a list of font family names; the default order is used.");
                    return [];
                }
                return list.EnumerateArray().Select(e => e.GetString()!).ToList();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
            {
                Orvex.Console.LogWarning($"The font order in {manifest} cannot be read: {ex.Message}");
                return [];
            }
        }
        return [];
    }
}
