/*
 * Packs the FullProduct sources into separate output folders and compares the results file by
 * file, first for two packs from scratch and then for an incremental pack against a cold one.
 */
namespace Zorbit.Pack.Tests;

/// <summary>The same sources give the same bytes, whichever folder and whatever the packs before.</summary>
public sealed class DeterminismTests : PackTest
{
    public DeterminismTests() => FullProduct.Write(Product);

    [Theory]
    [InlineData(PackPlatform.Windows)]
    [InlineData(PackPlatform.MacOS)]
    [InlineData(PackPlatform.Android)]
    public void PackingTwiceGivesByteIdenticalOutput(PackPlatform platform)
    {
        Product.Pack(platform, Product.Out("first"));
        Product.Pack(platform, Product.Out("second"));

        AssertSameFiles(Product.Out("first"), Product.Out("second"));
    }

    [Fact]
    public void AnIncrementalPackGivesTheBytesOfAColdOne()
    {
        Product.Pack(PackPlatform.Android, Product.Out("warm"));
        // One source is changed, one removed and one script edited, so the warm folder holds both
        // reusable and outdated results.
        Product.Write("Art/Coin.svg", TestProduct.Svg(12, 12, "#123456")).Delete("Sounds/Beep.wav");
        Product.Write("Lua/Game.lua", "return { changed = true }\n");

        PackResult warm = Product.Pack(PackPlatform.Android, Product.Out("warm"));
        Product.Pack(PackPlatform.Android, Product.Out("cold"));

        // Without a reused item the warm pack would be a second cold one, and equal bytes would
        // say nothing about reuse.
        Assert.NotEmpty(warm.Reused);
        AssertSameFiles(Product.Out("cold"), Product.Out("warm"));
    }

    static void AssertSameFiles(string expected, string actual)
    {
        string[] files = Files(expected);
        // Comparing the lists first catches output left over from the deleted sound, which a
        // comparison of shared files would miss.
        Assert.Equal(files, Files(actual));
        // Two empty folders would otherwise pass as equal.
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            Assert.True(File.ReadAllBytes(Path.Combine(expected, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(actual, file))), $"{file} differs");
        }
    }

    /// <summary>
    /// Relative paths make two roots comparable, and the ordinal sort removes the file system's own
    /// order.
    /// </summary>
    static string[] Files(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal).ToArray();
}
