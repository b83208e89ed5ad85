/*
 * Checks how AssetBundleManifest orders bundles and their dependencies, using a small graph in
 * which two paths lead from the shop to the same shared bundle. Loading in the listed order is
 * sound only if dependencies come first, so the tests verify that rule on the full list and on the
 * list for each bundle. They also check that the result does not vary with input order, and that
 * circles or unknown names are refused on construction.
 */
namespace Orvex.Tests.Assets;

public sealed class ManifestTests
{
    /// <summary>
    /// ToDictionary throws on a repeated bundle name, so the names passed in must be distinct.
    /// </summary>
    static AssetBundleManifest Manifest(params (string Bundle, string[] Dependencies)[] bundles) =>
        new(bundles.ToDictionary(b => b.Bundle, b => (IReadOnlyCollection<string>)b.Dependencies));

    // shop -> (atlas, font); atlas -> common; font -> common; hud -> atlas; common -> nothing.
    static readonly AssetBundleManifest s_game = Manifest(
        ("ui/shop", ["ui/atlas", "fonts/inter"]),
        ("ui/hud", ["ui/atlas"]),
        ("ui/atlas", ["shared/common"]),
        ("fonts/inter", ["shared/common"]),
        ("shared/common", []));

    [Fact]
    public void EveryListPutsDependenciesBeforeDependents()
    {
        string[] all = s_game.GetAllAssetBundles();
        Assert.Equal(5, all.Length);
        foreach (string bundle in all)
        {
            foreach (string dependency in s_game.GetAllDependencies(bundle))
            {
                Assert.True(Array.IndexOf(all, dependency) < Array.IndexOf(all, bundle), $"{dependency} should come before {bundle}");
            }
            string[] deps = s_game.GetAllDependencies(bundle);
            for (int i = 0; i < deps.Length; i++)
            {
                // Checks the rule inside a single list as well: for "ui/shop", "shared/common"
                // must stand before both "fonts/inter" and "ui/atlas", which need it.
                foreach (string inner in s_game.GetAllDependencies(deps[i]))
                {
                    Assert.True(Array.IndexOf(deps, inner) < i, $"{inner} should come before {deps[i]} in the list of {bundle}");
                }
            }
        }
    }

    /// <summary>
    /// The shop was given its atlas before its font, yet the font is listed first, so the order is
    /// the manifest's own. "shared/common" is reached by two paths but appears once. Lookup ignores
    /// case, and an unlisted name gives empty lists instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("ui/shop", new[] { "fonts/inter", "ui/atlas" }, new[] { "shared/common", "fonts/inter", "ui/atlas" })]
    [InlineData("ui/hud", new[] { "ui/atlas" }, new[] { "shared/common", "ui/atlas" })]
    [InlineData("UI/HUD", new[] { "ui/atlas" }, new[] { "shared/common", "ui/atlas" })]
    [InlineData("shared/common", new string[0], new string[0])]
    [InlineData("not/listed", new string[0], new string[0])]
    public void DependenciesAreListedInAFixedOrder(string bundle, string[] direct, string[] all)
    {
        Assert.Equal(direct, s_game.GetDirectDependencies(bundle));
        Assert.Equal(all, s_game.GetAllDependencies(bundle));
    }

    [Fact]
    public void OrderDoesNotDependOnTheOrderBundlesWereGiven()
    {
        // The same graph with its bundles reversed and the shop's two dependencies swapped, so
        // both kinds of input order are covered.
        AssetBundleManifest reversed = Manifest(
            ("shared/common", []),
            ("fonts/inter", ["shared/common"]),
            ("ui/atlas", ["shared/common"]),
            ("ui/hud", ["ui/atlas"]),
            ("ui/shop", ["fonts/inter", "ui/atlas"]));
        Assert.Equal(s_game.GetAllAssetBundles(), reversed.GetAllAssetBundles());
        Assert.Equal(s_game.GetAllDependencies("ui/shop"), reversed.GetAllDependencies("ui/shop"));
    }

    /// <summary>
    /// The rows are a circle of two, a bundle that depends on itself, and a dependency that is not
    /// in the manifest. An empty second dependency stands for none.
    /// </summary>
    [Theory]
    [InlineData("a", "b", "b", "a", "circle")]
    [InlineData("a", "a", "b", "", "circle")]
    [InlineData("a", "missing", "b", "", "'missing'")]
    public void BadDependenciesAreRefused(string first, string firstDependency, string second, string secondDependency, string expected)
    {
        // The refusal comes while the manifest is being constructed, so no query is needed to
        // expose a bad graph.
        var error = Assert.Throws<ArgumentException>(() => Manifest(
            (first, [firstDependency]),
            (second, secondDependency.Length == 0 ? [] : [secondDependency])));
        Assert.Contains(expected, error.Message);
    }
}
