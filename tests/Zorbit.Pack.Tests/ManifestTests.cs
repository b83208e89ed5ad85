/*
 * Checks the dependency lists in the packed manifest against small products written by each test.
 * References in templates become edges between bundles, and the manifest gives them directly,
 * transitively and as a load order. The second test packs twice to show that edges of reused
 * assets survive.
 */
namespace Zorbit.Pack.Tests;

/// <summary>References between sources become bundle dependencies, listed by the manifest in load order.</summary>
public sealed class ManifestTests : PackTest
{
    [Fact]
    public void DependenciesComeBeforeTheirDependentsAndImagesOfAnAtlasAreNoDependencies()
    {
        // A refers to B and Y, and B refers to a sprite of Atlas, which is made from X. Lone
        // stands apart.
        Product
            .Write("Art/X.svg", TestProduct.Svg(4, 4, "red"))
            .Write("Art/Y.svg", TestProduct.Svg(4, 4, "blue"))
            .Write("UI/Atlas.atlas", "sprites: [Art/X.svg]\n")
            .Write("UI/B.uitpl", "components:\n  - class: Zorbit.Pack.Tests.Badge\n    icon: !asset UI/Atlas.atlas#X\n")
            .Write("UI/A.uitpl", "components:\n  - class: Zorbit.Pack.Tests.Badge\n    prefab: !asset UI/B.uitpl\n    frame: !asset Art/Y.svg\n")
            .Write("UI/Lone.uitpl", "name: Lone\n");
        Product.Pack();
        var manifest = Manifest(Product.Out());

        // The atlas is missing here because A reaches it only through B; the full list below
        // includes it.
        Assert.Equal(["art/y.svg.bytes", "ui/b.uitpl.bytes"], manifest.GetDirectDependencies("ui/a.uitpl.bytes"));
        Assert.Equal(["art/y.svg.bytes", "ui/atlas.atlas.bytes", "ui/b.uitpl.bytes"], manifest.GetAllDependencies("ui/a.uitpl.bytes"));
        Assert.Equal(["ui/atlas.atlas.bytes"], manifest.GetAllDependencies("ui/b.uitpl.bytes"));
        // X is drawn into the atlas when that is built, so loading the atlas does not need X's
        // bundle.
        Assert.Empty(manifest.GetAllDependencies("ui/atlas.atlas.bytes"));
        Assert.Empty(manifest.GetAllDependencies("ui/lone.uitpl.bytes"));

        string[] order = manifest.GetAllAssetBundles();
        // X still gets a bundle of its own, which makes six with Y, Atlas, B, A and Lone.
        Assert.Equal(6, order.Length);
        foreach (string bundle in order)
        {
            foreach (string dependency in manifest.GetAllDependencies(bundle))
            {
                // For example, the atlas must stand before B and B before A, so loading in array
                // order meets each dependency first.
                Assert.True(Array.IndexOf(order, dependency) < Array.IndexOf(order, bundle), $"{dependency} comes after {bundle}");
            }
        }
    }

    [Fact]
    public void TheDependenciesOfAnUnchangedAssetStayInTheManifestWhenOthersAreRebuilt()
    {
        Product
            .Write("Art/X.svg", TestProduct.Svg(4, 4, "red"))
            .Write("UI/A.uitpl", "components:\n  - class: Zorbit.Pack.Tests.Badge\n    frame: !asset Art/X.svg\n")
            .Write("Data/T.txt", "one");
        Product.Pack();
        Product.Write("Data/T.txt", "two");

        PackResult second = Product.Pack();

        // A is not built in this pack, so its edge to X has to be carried over from the first one.
        Assert.Equal(["Data/T.txt"], second.Built);
        Assert.Equal(["art/x.svg.bytes"], Manifest(Product.Out()).GetAllDependencies("ui/a.uitpl.bytes"));
    }
}
