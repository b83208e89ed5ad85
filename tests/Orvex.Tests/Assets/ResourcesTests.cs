/*
 * Packs a small bundle of resources and reads it back through the static Resources class, either
 * from a content folder on disk or from an entry of a zip package. Each test first builds its
 * content under Root, then points Resources at it, and only then loads, because a load looks in
 * the content that was set last. Failed lookups are checked by their null result and by what has
 * gathered in Errors.
 */
using System.IO.Compression;

namespace Orvex.Tests.Assets;

public sealed class ResourcesTests : AssetTest
{
    /// <summary>
    /// Two entries share the path UI/Loading but differ in type. The texture is added first, so a
    /// load without a type gives the texture, and the text comes back only when TextAsset is asked
    /// for.
    /// </summary>
    static byte[] ResourcesBundle()
    {
        var writer = new AssetBundleWriter(Resources.BundleName);
        writer.Add("AppConfigs", new TextAsset("AppConfigs", "[ZorbitSuite.Lua]\nLuaPath=Lua"));
        writer.Add("UI/Loading", PatternTexture("Loading", 2, 2));
        writer.Add("UI/Loading", new TextAsset("Loading", "same path, other type"));
        return writer.Build().Bytes;
    }

    string Folder()
    {
        string folder = Path.Combine(Root, "Resources");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, Resources.FileName), ResourcesBundle());
        return folder;
    }

    [Fact]
    public void LoadsByPathWithoutExtensionAndType()
    {
        Resources.SetContentFolder(Folder());
        Assert.Equal("[ZorbitSuite.Lua]\nLuaPath=Lua", Resources.Load<TextAsset>("AppConfigs")!.Text);
        Assert.IsType<Texture2D>(Resources.Load("ui/loading"));
        Assert.Equal("same path, other type", Resources.Load<TextAsset>("UI\\Loading")!.Text);
        // A leading slash is ignored and a repeated load gives the same object, not a second copy.
        Assert.Same(Resources.Load("UI/Loading"), Resources.Load("/UI/Loading", typeof(Texture2D)));
        Assert.Null(Resources.Load("UI/Missing"));
        Assert.Null(Resources.Load("../Resources/AppConfigs"));
        // The resources are not one of the loaded asset bundles.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Empty(Errors);
    }

    [Fact]
    public void LoadsFromAnApplicationPackage()
    {
        string package = Path.Combine(Root, "base.apk");
        // The block closes the archive before it is used, since a zip gets its directory of
        // entries only on disposal.
        using (ZipArchive zip = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            using Stream stream = zip.CreateEntry(Resources.PackageEntry).Open();
            stream.Write(ResourcesBundle());
        }
        Resources.SetContentPackage(package);
        Assert.Equal("[ZorbitSuite.Lua]\nLuaPath=Lua", Resources.Load<TextAsset>("AppConfigs")!.Text);
    }

    [Fact]
    public void UnloadAssetDestroysItAndTheNextLoadReadsItAgain()
    {
        Resources.SetContentFolder(Folder());
        TextAsset first = Resources.Load<TextAsset>("AppConfigs")!;
        Resources.UnloadAsset(first);
        Assert.False(first.IsAlive);
        TextAsset second = Resources.Load<TextAsset>("AppConfigs")!;
        Assert.NotSame(first, second);
        Assert.Equal(first.Text, second.Text);
        Assert.Throws<ArgumentException>(() => Resources.UnloadAsset(new SceneObject("not an asset")));
    }

    [Fact]
    public void NoResourceFileMeansNoResources()
    {
        Resources.SetContentFolder(Path.Combine(Root, "nowhere"));
        Assert.Null(Resources.Load("AppConfigs"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void ADamagedResourceFileGivesOneError()
    {
        string folder = Folder();
        byte[] bytes = File.ReadAllBytes(Path.Combine(folder, Resources.FileName));
        // Flipping one bit keeps the length intact, so only the checksum can tell. Two loads
        // follow, yet one error is expected: the damage is reported once, not per load.
        bytes[^1] ^= 1;
        File.WriteAllBytes(Path.Combine(folder, Resources.FileName), bytes);
        Resources.SetContentFolder(folder);
        Assert.Null(Resources.Load("AppConfigs"));
        Assert.Null(Resources.Load("UI/Loading"));
        Assert.Contains("checksum of the asset", Assert.Single(Errors));
    }
}
