using Orvex.UI;

namespace Orvex.Tests.UI;

/// <summary>The game's fonts from the npm packages the build installs into game/node_modules.</summary>
public static class TestFonts
{
    static readonly Lazy<Font> s_inter = new(() => Load("inter", "Inter_400Regular.ttf", "Inter"));
    static readonly Lazy<Font> s_notoSansSC = new(() => Load("noto-sans-sc", "NotoSansSC_400Regular.ttf", "Noto Sans SC"));
    static readonly Lazy<Font> s_arabic = new(() => Load("noto-sans-arabic", "NotoSansArabic_400Regular.ttf", "Noto Sans Arabic"));
    static readonly Lazy<Font> s_hebrew = new(() => LoadFile("@embedpdf/fonts-hebrew/fonts/NotoSansHebrew-Regular.ttf", "Noto Sans Hebrew"));
    static readonly Lazy<Font> s_devanagari = new(() => Load("noto-sans-devanagari", "NotoSansDevanagari_400Regular.ttf", "Noto Sans Devanagari"));
    static readonly Lazy<Font> s_thai = new(() => Load("noto-sans-thai", "NotoSansThai_400Regular.ttf", "Noto Sans Thai"));
    static readonly Lazy<Font> s_colorEmoji = new(() => LoadFile("@fontsource/noto-color-emoji/files/noto-color-emoji-emoji-400-normal.woff", "Noto Color Emoji"));
    static readonly Lazy<Font> s_emoji = new(() => Load("noto-emoji", "NotoEmoji_400Regular.ttf", "Noto Emoji"));

    public static Font Inter => s_inter.Value;

    public static Font NotoSansSC => s_notoSansSC.Value;

    public static Font Arabic => s_arabic.Value;

    public static Font Hebrew => s_hebrew.Value;

    public static Font Devanagari => s_devanagari.Value;

    public static Font Thai => s_thai.Value;

    /// <summary>Noto Color Emoji (COLR), unpacked from its WOFF file.</summary>
    public static Font ColorEmoji => s_colorEmoji.Value;

    /// <summary>The monochrome Noto Emoji.</summary>
    public static Font Emoji => s_emoji.Value;

    /// <summary>Makes Inter with Noto Sans SC behind it the default chain.</summary>
    public static void UseGameChain() => FontFallbacks.SetDefault([Inter, NotoSansSC]);

    /// <summary>The device's whole chain: Inter, the Noto fonts of the other scripts, colour emoji, then monochrome emoji.</summary>
    public static void UseWorldChain() => FontFallbacks.SetDefault([Inter, Arabic, Hebrew, Devanagari, Thai, NotoSansSC, ColorEmoji, Emoji]);

    /// <summary>The path of a file of an installed npm package (for example "@scope/name/file.ttf").</summary>
    public static string PackageFile(string path) =>
        Path.Combine(Path.GetDirectoryName(PackagesFolder())!, path.Replace('/', Path.DirectorySeparatorChar));

    static Font LoadFile(string path, string family) =>
        new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(PackageFile(path)), family);

    static Font Load(string package, string file, string family)
    {
        // Inter, for example, resolves to inter/400Regular/Inter_400Regular.ttf below the packages
        // folder, and the font is named Inter_400Regular.
        string path = Path.Combine(PackagesFolder(), package, "400Regular", file);
        return new Font(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(path), family);
    }

    static string PackagesFolder()
    {
        // The walk ends at the drive root, whose Parent is null, and then throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "game", "node_modules", "@expo-google-fonts");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException($"No game/node_modules/@expo-google-fonts above {AppContext.BaseDirectory}; the build installs it with npm.");
    }
}
