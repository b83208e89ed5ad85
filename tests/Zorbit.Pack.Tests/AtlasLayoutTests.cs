/*
 * Checks AtlasLayout.Arrange with random sprite sizes for bounds, spacing and repeatable results,
 * and with a hand-made set at the edge of what a texture can hold.
 */
namespace Zorbit.Pack.Tests;

public sealed class AtlasLayoutTests
{
    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void SpritesLieInsideThePowerOfTwoTextureApartByThePadding(int seed)
    {
        // The seed fixes count and sizes, so a failing case can be run again unchanged.
        var random = new Random(seed);
        var sizes = Enumerable.Range(0, random.Next(1, 60)).Select(_ => (random.Next(1, 200), random.Next(1, 200))).ToArray();
        const int padding = 2;

        var layout = AtlasLayout.Arrange(sizes, padding, 4096)!.Value;

        Assert.True(int.IsPow2(layout.Width) && int.IsPow2(layout.Height), $"{layout.Width}x{layout.Height}");
        for (int i = 0; i < sizes.Length; i++)
        {
            (int x, int y) = layout.Places[i];
            Assert.True(x >= padding && y >= padding && x + sizes[i].Item1 + padding <= layout.Width && y + sizes[i].Item2 + padding <= layout.Height);
            for (int j = i + 1; j < sizes.Length; j++)
            {
                (int u, int v) = layout.Places[j];
                // One axis with a wide enough gap is sufficient: a sprite at x 2, 10 wide, is
                // clear of another whose x is 14 or more, whatever their heights.
                bool apart = x + sizes[i].Item1 + padding <= u || u + sizes[j].Item1 + padding <= x
                    || y + sizes[i].Item2 + padding <= v || v + sizes[j].Item2 + padding <= y;
                Assert.True(apart, $"sprites {i} and {j} are closer than {padding} pixels");
            }
        }
        Assert.Equal(layout.Places, AtlasLayout.Arrange(sizes, padding, 4096)!.Value.Places);
    }

    [Fact]
    public void SpritesThatDoNotFitTheLargestTextureGiveNoLayout()
    {
        // Two sprites side by side need 2+100+2+100+2 = 206 pixels and three need 308, so a 256
        // texture holds two rows of two and no fifth.
        Assert.Null(AtlasLayout.Arrange([(100, 100), (100, 100), (100, 100), (100, 100), (100, 100)], 2, 256));
        Assert.NotNull(AtlasLayout.Arrange([(100, 100), (100, 100), (100, 100), (100, 100)], 2, 256));
    }
}
