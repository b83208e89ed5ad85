using Orvex;

namespace Zorbit.Pack.Tests;

/// <summary>
/// Packing on the thread of a game that holds bundles of the last pack: the game's copies stand in for the
/// bundles that templates refer to and stay loaded; a sprite is checked against the atlas source as it is now.
/// </summary>
public sealed class PackBesideTheGameTests : PackTest
{
    const string ShopBundle = "ui/shop.uitpl.bytes";
    const string AtlasBundle = "ui/common.atlas.bytes";

    readonly AssetBundle _heldAtlas;

    public PackBesideTheGameTests()
    {
        FullProduct.Write(Product);
        Product.Pack();
        LoadWithDependencies(Product.Out(), Manifest(Product.Out()), ShopBundle);
        _heldAtlas = AssetBundle.GetLoadedAssetBundle(AtlasBundle)!;
    }

    /// <summary>What the game sees after it lets go of the shop and its atlas and loads the new files.</summary>
    Badge ReloadedShop()
    {
        AssetBundle.GetLoadedAssetBundle(ShopBundle)!.Unload(false);
        _heldAtlas.Unload(false);
        AssetBundle.GetLoadedAssetBundle("Windows")!.Unload(true);
        AssetBundle shop = LoadWithDependencies(Product.Out(), Manifest(Product.Out()), ShopBundle);
        return shop.LoadAsset<SceneObject>("shop.uitpl")!.GetComponent<Badge>()!;
    }

    [Fact]
    public void A_changed_template_packs_against_the_bundles_the_game_holds_and_leaves_them_loaded()
    {
        Product.Write("UI/Shop.uitpl", FullProduct.Shop.Replace("caption: 商店", "caption: Shop"));

        PackResult again = Product.Pack();

        Assert.Equal(["UI/Shop.uitpl"], again.Built);
        Assert.Same(_heldAtlas, AssetBundle.GetLoadedAssetBundle(AtlasBundle));
        Assert.True(_heldAtlas.IsAlive);
        Badge shop = ReloadedShop();
        Assert.Equal("Shop", shop.Caption);
        Assert.Equal("gem", shop.Icon!.Name);
        Assert.True(shop.Icon.IsAlive);
    }

    [Fact]
    public void An_atlas_changed_while_the_game_holds_it_still_packs_the_templates_that_use_it()
    {
        Product.Write("Art/Gem.svg", TestProduct.Svg(8, 12, "#00FFFF"));

        PackResult again = Product.Pack();

        Assert.Contains("UI/Common.atlas", again.Built);
        Assert.Contains("UI/Shop.uitpl", again.Built);
        Assert.True(_heldAtlas.IsAlive);
        Badge shop = ReloadedShop();
        Assert.Equal("gem", shop.Icon!.Name);
        Assert.NotSame(_heldAtlas, AssetBundle.GetLoadedAssetBundle(AtlasBundle));
    }

    [Theory]
    [InlineData("padding: 2\nsprites:\n  - Art/Coin.svg\n  - Art/Halves.png\n", "gem", "the atlas 'UI/Common.atlas' has no sprite 'gem'; its sprites are Coin, Halves")]
    [InlineData("padding: 2\nsprites:\n  - Art/Coin.svg\n  - image: Art/Gem.svg\n    name: ruby\n", "ruby", "the sprite 'ruby' is new in the atlas 'UI/Common.atlas' while the running game holds the atlas's earlier version")]
    public void A_sprite_the_atlas_source_lacks_or_the_game_does_not_hold_yet_stops_the_pack(string atlas, string used, string expected)
    {
        Product.Write("UI/Common.atlas", atlas);
        Product.Write("UI/Shop.uitpl", FullProduct.Shop.Replace("Common.atlas#gem", "Common.atlas#" + used));

        IReadOnlyList<PackError> errors = Product.PackErrors();

        Assert.Contains(errors, e => e.File == "UI/Shop.uitpl" && e.Message.Contains(expected, StringComparison.Ordinal));
        Assert.True(_heldAtlas.IsAlive);
    }
}
