/*
 * Checks that ProductPaths.Normalize returns either a cleaned relative path and no problem, or
 * null and a problem text.
 */
namespace Zorbit.Pack.Tests;

public sealed class ProductPathsTests
{
    [Theory]
    [InlineData("Art/Coin.svg", "Art/Coin.svg")]
    [InlineData("./Art//Coin.svg", "Art/Coin.svg")]
    [InlineData("UI/../Art/Coin.svg", "Art/Coin.svg")]
    [InlineData("中文/图.png", "中文/图.png")]
    public void RelativePathsAreNormalised(string written, string expected)
    {
        Assert.Equal(expected, ProductPaths.Normalize(written, out string? problem));
        Assert.Null(problem);
    }

    /// <summary>
    /// Parent steps are judged after resolving: in UI/../../Secret.txt the first cancels UI and the
    /// second climbs out, while UI/.. ends at the folder itself.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("../Secret.txt", "leaves the product folder")]
    [InlineData("UI/../../Secret.txt", "leaves the product folder")]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("C:/Windows/win.ini", "absolute")]
    [InlineData("Art\\Coin.svg", "'\\'")]
    [InlineData("UI/..", "names no file")]
    public void PathsThatLeaveOrAreNotRelativeAreRefused(string written, string reason)
    {
        Assert.Null(ProductPaths.Normalize(written, out string? problem));
        Assert.Contains(reason, problem);
    }
}
