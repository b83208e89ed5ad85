/*
 * Packs a small valid product after adding faults, foreign folders or settings to it. The
 * constructor writes the base of one script, one drawing and the settings naming the script
 * folder; the tests then check the reported errors, what stays on disk after a failure, and which
 * files are taken and in what form.
 */
namespace Zorbit.Pack.Tests;

/// <summary>One pack reports every fault of the product, leaves nothing behind when it fails, and takes only the product's own sources.</summary>
public sealed class FaultReportTests : PackTest
{
    /// <summary>
    /// Ends in a line break so that a test can append further fields of the component, indented by
    /// four spaces.
    /// </summary>
    const string Badge = "components:\n  - class: Zorbit.Pack.Tests.Badge\n";

    public FaultReportTests()
    {
        Product
            .Write("AppConfigs.ini", "[ZorbitSuite.Lua]\nLuaPath = Lua\n")
            .Write("Lua/Game.lua", "return {}\n")
            .Write("Art/Coin.svg", TestProduct.Svg(8, 8, "green"));
    }

    [Fact]
    public void A_missing_asset_does_not_hide_the_faults_of_other_files()
    {
        Product
            .Write("UI/A.uitpl", $"{Badge}    icon: !asset Art/Nope.svg\n")
            .Write("UI/B.uitpl", "components:\n  - class: Game.NoSuchPanel\n")
            .Write("Lua/Broken.lua", "if ready then\n  start()\n");

        IReadOnlyList<PackError> errors = Product.PackErrors();

        Assert.Equal(
            ["Lua/Broken.lua:3", "UI/A.uitpl:3:11", "UI/B.uitpl:2:12"],
            errors.Select(static e => $"{e.File}:{e.Line}" + (e.Column > 0 ? $":{e.Column}" : "")));
        Assert.Contains("'Game.NoSuchPanel'", errors[2].Message);
    }

    [Fact]
    public void A_failed_first_pack_leaves_no_output_folder_and_a_failed_later_pack_keeps_the_last_output()
    {
        // Two levels deep, so the check on "new" shows that no parent folder is left behind
        // either.
        string fresh = Product.Out(Path.Combine("new", "android"));
        Product.Write("Lua/Broken.lua", "return {\n");

        Assert.Throws<PackException>(() => Product.Pack(PackPlatform.Android, fresh));
        Assert.False(Directory.Exists(Product.Out("new")));

        Product.Delete("Lua/Broken.lua");
        Product.Pack(PackPlatform.Android, fresh);
        Product.Write("Lua/Broken.lua", "return {\n");
        // The earlier successful pack filled this folder, and the failing one must not clear it.
        Assert.Throws<PackException>(() => Product.Pack(PackPlatform.Android, fresh));
        Assert.True(File.Exists(Path.Combine(fresh, "base.apk")));
    }

    [Fact]
    public void Npm_package_folders_and_dot_folders_in_the_product_are_not_sources()
    {
        Product
            .Write("node_modules/some-font/index.js", "module.exports = {}\n")
            .Write("node_modules/some-font/fonts/Body.ttf", "not a font")
            .Write("Art/node_modules/stray.lua", "this is not Lua")
            .Write(".git/config", "[core]\n")
            .Write(".vscode/settings.json", "{}");

        PackResult result = Product.Pack();

        // Lua/Game.lua is packed too but does not appear in Built, so the drawing stands alone.
        Assert.Equal(["Art/Coin.svg"], result.Built);
        Assert.DoesNotContain(result.Written, static f => f.Contains("node_modules", StringComparison.Ordinal) || f.Contains("/.", StringComparison.Ordinal));
    }

    [Fact]
    public void Scripts_ship_scrambled_when_the_product_asks_for_it_and_as_written_otherwise()
    {
        // With no transform given in the options, the product's own AppConfigs.ini decides.
        PackOptions byProduct = Product.Options() with { ScriptTransform = null };

        ProductPacker.Pack(byProduct);
        Assert.Equal("return {}\n"u8.ToArray(), File.ReadAllBytes(Path.Combine(Product.Out(), "Lua/Game.lua.bytes")));

        // Only the setting changes and Game.lua stays the same, so the second pack into the same
        // folder must not keep the script it wrote before.
        Product.Write("AppConfigs.ini", "[ZorbitSuite.Lua]\nLuaPath = Lua\nIsEncryptLua = 1\n");
        ProductPacker.Pack(byProduct);
        byte[] shipped = File.ReadAllBytes(Path.Combine(Product.Out(), "Lua/Game.lua.bytes"));
        Assert.Equal(TextEncrypt.Encrypt("return {}\n"u8.ToArray()), shipped);
        Assert.Equal("return {}\n"u8.ToArray(), TextEncrypt.Decrypt(shipped));
    }
}
