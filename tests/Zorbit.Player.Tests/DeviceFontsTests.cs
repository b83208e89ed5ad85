/*
 * Checks how DeviceFonts.Install fills the static FontFallbacks.Default chain from the font
 * packages installed beside a product, and when it warns. The constructor hooks the engine's
 * static log event to collect warnings in _warnings, and Dispose unhooks it. Tests either use the
 * repository's own game or build a small product with Product, call Install, and then compare the
 * chain and the warnings. Show comes after Install, because it draws text through the chain that
 * Install left behind.
 */
using Orvex;
using Orvex.UI;

namespace Zorbit.Player.Tests;

public sealed class DeviceFontsTests : IDisposable
{
    readonly List<string> _warnings = new();
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-fonts-").FullName;

    public DeviceFontsTests() => Orvex.Console.MessageLogged += Record;

    void Record(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Warning)
        {
            _warnings.Add(message);
        }
    }

    static string Repository()
    {
        string repository = AppContext.BaseDirectory;
        // Climbs from the test binaries to the folder that holds the solution file. Without such a
        // folder GetDirectoryName ends in null, and Path.Combine throws instead of looping
        // forever.
        while (!File.Exists(Path.Combine(repository, "Zorbit.slnx")))
        {
            repository = Path.GetDirectoryName(repository)!;
        }
        return repository;
    }

    /// <summary>A product folder under a package.json with <paramref name="manifest"/>, with the given packages of the game's node_modules installed beside it.</summary>
    string Product(string manifest, params string[] packages)
    {
        File.WriteAllText(Path.Combine(_root, "package.json"), manifest);
        foreach (string package in packages)
        {
            string source = Path.Combine(Repository(), "game", "node_modules", package);
            string target = Path.Combine(_root, "node_modules", package);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            Directory.CreateSymbolicLink(target, source);
        }
        return Directory.CreateDirectory(Path.Combine(_root, "Product")).FullName;
    }

    /// <summary>Lays out <paramref name="value"/> in a text without a font of its own, so the device's chain draws it.</summary>
    void Show(string value)
    {
        using var engine = new Engine(new EngineOptions { Application = ApplicationSettings.ForProfile(DevicePlatform.Android, Path.Combine(_root, "device")) });
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectNode>();
        canvas.AddComponent<Canvas>();
        var label = new SceneObject("Label", canvas.Node);
        label.AddComponent<RectNode>();
        Text text = label.AddComponent<Text>();
        text.Value = value;
        // Reading the width forces the layout, which looks up a font for each character; the value
        // itself is not needed.
        _ = text.PreferredWidth;
    }

    [Fact]
    public void The_game_gets_every_system_font_in_the_default_order_without_a_warning()
    {
        DeviceFonts.Install(Path.Combine(Repository(), "game", "Product"));

        Assert.Equal(DeviceFonts.Families, FontFallbacks.Default.Select(f => f.FamilyName));
        Assert.Equal(["Inter", "Noto Sans Arabic", "Noto Sans Hebrew", "Noto Sans Devanagari", "Noto Sans Thai", "Noto Sans SC", "Noto Color Emoji", "Noto Emoji"], DeviceFonts.Families);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void The_product_orders_the_chain_and_fonts_it_leaves_out_follow_in_the_default_order()
    {
        string product = Product("""{ "fontFallbacks": ["Noto Sans Thai", "Inter", "Comic Sans"] }""",
            "@expo-google-fonts/inter", "@expo-google-fonts/noto-sans-thai", "@expo-google-fonts/noto-sans-sc");

        DeviceFonts.Install(product);

        // Thai and Inter keep the manifest's order, Noto Sans SC is installed but not listed and
        // so goes last, and the unknown Comic Sans is dropped with a warning.
        Assert.Equal(["Noto Sans Thai", "Inter", "Noto Sans SC"], FontFallbacks.Default.Select(f => f.FamilyName));
        string unknown = Assert.Single(_warnings);
        Assert.Contains("'Comic Sans'", unknown);
    }

    [Fact]
    public void A_missing_font_is_reported_only_when_a_text_needs_a_character_no_installed_font_has()
    {
        string product = Product("""{ "dependencies": {} }""", "@expo-google-fonts/inter");
        DeviceFonts.Install(product);
        Assert.Equal(["Inter"], FontFallbacks.Default.Select(f => f.FamilyName));
        Assert.Empty(_warnings);

        Show("Hello, 123!");
        Assert.Empty(_warnings);

        Show("สวัสดี");
        Show("مرحبا");
        // Neither script has an installed font, yet only the first missing character warns: U+0E2A
        // begins the Thai word, and the Arabic word after it adds nothing.
        string warning = Assert.Single(_warnings);
        Assert.Contains("U+0E2A", warning);
        Assert.Contains("Noto Sans Thai (the npm package @expo-google-fonts/noto-sans-thai", warning);
    }

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and go on
        // recording the messages of later tests.
        Orvex.Console.MessageLogged -= Record;
        // The recursive delete removes the symbolic links themselves, not the packages they point
        // to.
        Directory.Delete(_root, recursive: true);
    }
}
