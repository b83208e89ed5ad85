/*
 * Checks which parts of a product a second pack touches after one thing has changed. The
 * constructor packs the full sample product once, so each test starts from a finished output
 * folder and its state file, changes a source, an output file or the state, and packs again. The
 * returned PackResult then tells the story: Built and Reused name source files, while Written and
 * Removed name paths below the output folder. Rebuilding follows references, so a change also
 * reaches the assets that use the changed one.
 */
namespace Zorbit.Pack.Tests;

/// <summary>Only assets whose sources, inputs or referenced assets changed are built again; unchanged files are not written.</summary>
public sealed class IncrementalTests : PackTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this first pack runs before every one of them
    /// and no test sees another's changes.
    /// </summary>
    public IncrementalTests()
    {
        FullProduct.Write(Product);
        Product.Pack();
    }

    [Fact]
    public void APackOfUnchangedSourcesBuildsAndWritesNothing()
    {
        string shop = Path.Combine(Product.Out(), "Bundles/Windows/ui/shop.uitpl.bytes");
        DateTime written = File.GetLastWriteTimeUtc(shop);

        PackResult again = Product.Pack();

        Assert.Empty(again.Built);
        // Thirteen is the number of sample sources that become bundles; scripts are not counted.
        // Adding an asset to FullProduct changes this number and the one in the state file test.
        Assert.Equal(13, again.Reused.Count);
        Assert.True(again.UpToDate);
        Assert.Equal(written, File.GetLastWriteTimeUtc(shop));
    }

    [Fact]
    public void AChangedImageRebuildsItselfTheAtlasOverItAndWhatRefersToEither()
    {
        // The change travels along two routes: Coin to Common.atlas to Shop, and Coin to Item to
        // Shop. Shop is still built once. The level scene uses neither, so its bundle must not be
        // written.
        Product.Write("Art/Coin.svg", TestProduct.Svg(16, 16, "#0000FF"));

        PackResult again = Product.Pack();

        Assert.Equal(["Art/Coin.svg", "UI/Common.atlas", "UI/Item.uitpl", "UI/Shop.uitpl"], again.Built.Order(StringComparer.Ordinal));
        Assert.Contains("Bundles/Windows/ui/common.atlas.bytes", again.Written);
        Assert.DoesNotContain("Bundles/Windows/scenes/level1.scene.bytes", again.Written);
    }

    [Fact]
    public void AChangedTemplateRebuildsOnlyItself()
    {
        Product.Write("UI/Shop.uitpl", FullProduct.Shop.Replace("caption: 商店", "caption: Shop"));

        PackResult again = Product.Pack();

        Assert.Equal(["UI/Shop.uitpl"], again.Built);
        // The manifest is absent from this list too: a new caption alters no dependency, so only
        // the one bundle file is written.
        Assert.Equal(["Bundles/Windows/ui/shop.uitpl.bytes"], again.Written);
    }

    [Fact]
    public void AChangedFontFileOfTheNpmPackageRebuildsTheFontAndItsUsers()
    {
        // The font's bytes live in node_modules, outside the product's own sources. Three appended
        // bytes change the content while Body.font itself stays the same, so the packer has to
        // track the files an asset reads as well as the asset.
        File.WriteAllBytes(Path.Combine(Product.Root, "node_modules", TestProduct.FontPackage, "Body.ttf"), [.. TestProduct.FontBytes, 1, 2, 3]);

        Assert.Equal(["Fonts/Body.font", "UI/Shop.uitpl"], Product.Pack().Built.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AChangedScriptIsRewrittenWithoutBuildingABundle()
    {
        Product.Write("Lua/Game.lua", "return { version = 2 }\n");

        PackResult again = Product.Pack();

        // A script has no bundle, so it shows up in Written but not in Built.
        Assert.Empty(again.Built);
        Assert.Equal(["Lua/Game.lua.bytes"], again.Written);
    }

    [Fact]
    public void ARemovedSourceTakesItsBundleOutOfTheOutputAndTheManifest()
    {
        Product.Delete("Sounds/Beep.wav");

        PackResult again = Product.Pack();

        Assert.Equal(["Bundles/Windows/sounds/beep.wav.bytes"], again.Removed);
        Assert.False(File.Exists(Path.Combine(Product.Out(), "Bundles/Windows/sounds/beep.wav.bytes")));
        // The folder held only this bundle, so it has to go once it is empty.
        Assert.False(Directory.Exists(Path.Combine(Product.Out(), "Bundles/Windows/sounds")));
        Assert.Contains("Bundles/Windows/Windows", again.Written);
        Assert.DoesNotContain("sounds/beep.wav.bytes", Manifest(Product.Out()).GetAllAssetBundles());
    }

    [Fact]
    public void ABundleMissingFromTheOutputIsBuiltAgain()
    {
        // The source is unchanged here, so comparing sources alone would reuse the asset; the
        // output file's presence has to count as well. Shop uses the notes but is not rebuilt,
        // because their content is the same.
        File.Delete(Path.Combine(Product.Out(), "Bundles/Windows/data/notes.txt.bytes"));

        PackResult again = Product.Pack();

        Assert.Equal(["Data/Notes.txt"], again.Built);
        Assert.True(File.Exists(Path.Combine(Product.Out(), "Bundles/Windows/data/notes.txt.bytes")));
    }

    [Fact]
    public void AFailedPackLeavesTheOutputAsItWasAndTheNextPackCarriesOn()
    {
        string state = Path.Combine(Product.Out(), ".zorbit-pack.json");
        byte[] before = File.ReadAllBytes(state);
        // One valid change and one template whose list is never closed go into the same pack,
        // which shows that the valid half is not written when the other half fails.
        Product.Write("Data/Notes.txt", "changed").Write("UI/Broken.uitpl", "children: [");

        Assert.Throws<PackException>(() => Product.Pack());

        Assert.Equal(before, File.ReadAllBytes(state));
        Orvex.AssetBundle notes = Load(Product.Out(), "Bundles/Windows/data/notes.txt.bytes");
        Assert.Equal("hello 你好", notes.LoadAsset<Orvex.TextAsset>("notes.txt")!.Text);
        // Releases the bundle so that the next pack does not run beside a loaded copy of it.
        notes.Unload(true);
        Product.Delete("UI/Broken.uitpl");
        // The state still describes the notes as first packed, so their changed text is noticed
        // now.
        Assert.Contains("Data/Notes.txt", Product.Pack().Built);
    }

    [Fact]
    public void AnUnchangedPackageIsNotRewrittenAndAChangedOneIs()
    {
        string output = Product.Out("android");
        PackResult first = Product.Pack(PackPlatform.Android, output);
        DateTime written = File.GetLastWriteTimeUtc(first.InAppPath);

        Assert.True(Product.Pack(PackPlatform.Android, output).UpToDate);
        Assert.Equal(written, File.GetLastWriteTimeUtc(first.InAppPath));

        // The output is a single package, yet reuse still works asset by asset: the notes and the
        // shop that refers to them are built, while the coin is taken over.
        Product.Write("Data/Notes.txt", "new notes");
        PackResult changed = Product.Pack(PackPlatform.Android, output);
        Assert.Contains("Data/Notes.txt", changed.Built);
        Assert.Contains("UI/Shop.uitpl", changed.Built);
        Assert.Contains("Art/Coin.svg", changed.Reused);
    }

    [Fact]
    public void AStateFileNamingFilesOutsideTheOutputIsIgnoredAndNothingThereIsRemoved()
    {
        string victim = Path.Combine(Product.Root, "victim.txt");
        File.WriteAllText(victim, "keep me");
        string state = Path.Combine(Product.Out(), ".zorbit-pack.json");
        // The replaced text must match the state file's spacing exactly. If it matched nothing,
        // the state would stay valid and the count of thirteen built assets below would fail.
        File.WriteAllText(state, File.ReadAllText(state).Replace("\"path\": \"Bundles/Windows/data/notes.txt.bytes\"", "\"path\": \"../victim.txt\""));

        PackResult again = Product.Pack();

        Assert.True(File.Exists(victim));
        // One bad path discards the whole state, not just its entry, so every asset is built and
        // no earlier file is known that could be removed.
        Assert.Equal(13, again.Built.Count);
        Assert.Empty(again.Removed);
    }
}
