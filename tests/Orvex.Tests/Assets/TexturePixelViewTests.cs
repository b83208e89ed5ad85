namespace Orvex.Tests.Assets;

/// <summary>
/// Textures loaded from bundles read their pixels from the bundle's bytes until written: writes must never
/// reach those bytes, and copies, re-saved bundles and unloading must see the pixels as loaded.
/// </summary>
public sealed class TexturePixelViewTests : AssetTest
{
    public static TheoryData<string> Writes => new() { "SetPixel", "SetPixelData", "SetPixelData block" };

    [Theory]
    [MemberData(nameof(Writes))]
    public void WritingALoadedTextureLeavesTheBundleBytesAlone(string write)
    {
        const int Size = 32;
        BuiltBundle built = Write("tex", ("tex", PatternTexture("tex", Size, Size)));
        byte[] before = (byte[])built.Bytes.Clone();
        AssetBundle bundle = Load(built);
        Texture2D texture = bundle.LoadAsset<Texture2D>("tex")!;
        byte[] loaded = texture.GetPixelData().ToArray();
        byte[] expected = (byte[])loaded.Clone();

        switch (write)
        {
            case "SetPixel":
                texture.SetPixel(1, 2, Color.Red);
                Array.Copy(new byte[] { 255, 0, 0, 255 }, 0, expected, (2 * Size + 1) * 4, 4);
                break;
            case "SetPixelData":
                expected = Enumerable.Range(0, Size * Size * 4).Select(i => (byte)(255 - i)).ToArray();
                texture.SetPixelData(expected);
                break;
            default:
                texture.SetPixelData(2, 3, 2, 1, [1, 2, 3, 4, 5, 6, 7, 8]);
                Array.Copy(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, 0, expected, (3 * Size + 2) * 4, 8);
                break;
        }

        Assert.Equal(expected, texture.GetPixelData().ToArray());
        Assert.Equal(before, built.Bytes);
        bundle.Unload(false);
        Assert.Equal(loaded, Load(built).LoadAsset<Texture2D>("tex")!.GetPixelData().ToArray());
    }

    [Fact]
    public void CopiesResavedBundlesAndUnloadingKeepThePixelsAsLoaded()
    {
        Texture2D original = PatternTexture("tex", 30, 50);
        byte[] pixels = original.GetPixelData().ToArray();
        AssetBundle bundle = Load(Write("tex", ("tex", original)));
        Texture2D loaded = bundle.LoadAsset<Texture2D>("tex")!;
        bundle.Unload(false);

        Texture2D copy = EngineObject.Instantiate(loaded);
        copy.SetPixel(0, 0, Color.White);
        Assert.Equal(pixels, loaded.GetPixelData().ToArray());
        Assert.Equal(pixels.AsSpan(4).ToArray(), copy.GetPixelData()[4..].ToArray());

        Texture2D resaved = Load(Write("resaved", ("tex", loaded))).LoadAsset<Texture2D>("tex")!;
        Assert.Equal(pixels, resaved.GetPixelData().ToArray());
        Assert.Equal(Color.FromBytes(pixels[4], pixels[5], pixels[6], pixels[7]), resaved.GetPixel(1, 0));
    }

    /// <summary>A view keeps the whole file alive, so a texture that is a small part of its bundle gets its own pixels.</summary>
    [Theory]
    [InlineData(64, true)]
    [InlineData(4, false)]
    public void OnlyATextureThatIsMostOfItsBundleReadsTheBundleBytes(int size, bool views)
    {
        var filler = new TextAsset("filler", new string('x', 4096));
        BuiltBundle built = Write("mixed", ("tex", PatternTexture("tex", size, size)), ("filler", filler));
        Texture2D texture = Load(built).LoadAsset<Texture2D>("tex")!;
        byte first = texture.GetPixelData()[0];

        // Changing a loaded bundle's bytes breaks its contract; here it only shows whether the texture shares them.
        int at = built.Bytes.AsSpan().IndexOf(PatternTexture("probe", size, size).GetPixelData());
        built.Bytes[at]++;

        Assert.Equal(views, texture.GetPixelData()[0] != first);
    }
}
