/*
 * Loads the two font files that the text tests share and sets them up as the default fallback
 * chain. Each font is read from disk on first use and kept, so later callers get the same Font
 * object. The files are found by walking up from the test binaries to the folder that holds the
 * installed packages.
 */
using Orvex.UI;

namespace Orvex.Tests.UI;

/// <summary>The game's fonts from the npm packages the build installs into game/node_modules.</summary>
public static class TestFonts
{
    static readonly Lazy<Font> s_inter = new(() => Load("inter", "Inter_400Regular.ttf", "Inter"));
    static readonly Lazy<Font> s_notoSansSC = new(() => Load("noto-sans-sc", "NotoSansSC_400Regular.ttf", "Noto Sans SC"));

    public static Font Inter => s_inter.Value;

    public static Font NotoSansSC => s_notoSansSC.Value;

    /// <summary>Makes Inter with Noto Sans SC behind it the default chain, as the game does.</summary>
    public static void UseGameChain() => FontFallbacks.SetDefault([Inter, NotoSansSC]);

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
