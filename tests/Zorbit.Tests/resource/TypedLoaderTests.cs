/*
 * Tests the loaders for audio, fonts, sprites, textures and sprite atlases, from request through
 * callback to collection. A test writes a bundle, calls a typed Load, and uses RunUntil to advance
 * until the loader completes. A typed loader stands on an AssetFileLoader, which in turn stands on
 * an AssetBundleLoader, so releases travel down that chain one collection pass at a time. Other
 * cases cover a missing asset, an asset of the wrong type, and a bundle with two assets of one
 * name.
 */
using System.Numerics;
using Orvex;

namespace Zorbit.Tests;

public sealed class TypedLoaderTests : LoaderTest
{
    public TypedLoaderTests() => StartDevice();

    static readonly byte[] FontFile = [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>Each typed loader, its asset, and how it is loaded and read back.</summary>
    public static TheoryData<string, Func<EngineObject>, Func<string, Action<bool, object?>, AbstractResourceLoader>, Func<AbstractResourceLoader, object?>> Kinds => new()
    {
        {
            "audio/beep.ogg", () => AudioClip.Create("beep", 441, 1, 44100),
            (path, done) => AudioLoader.Load(path, (ok, clip) => done(ok, clip)), l => ((AudioLoader)l).ResultAudioClip
        },
        {
            "fonts/inter.ttf", () => new Font("inter", FontFile, "Inter"),
            (path, done) => FontLoader.Load(path, (ok, font) => done(ok, font)), l => l.ResultObject
        },
        {
            "images/heath.png", () => new Sprite("heath.png", Texture("heath")),
            (path, done) => SpriteLoader.Load(path, (ok, sprite) => done(ok, sprite)), l => ((SpriteLoader)l).Asset
        },
        {
            "textures/wood.png", () => Texture("wood.png"),
            (path, done) => TextureLoader.Load(path, (ok, texture) => done(ok, texture)), l => ((TextureLoader)l).Asset
        },
    };

    /// <summary>
    /// Runs one life cycle for all rows. The delegates hide the concrete types: make builds the
    /// asset, load starts the loader, and typed reads the result back in that loader's own way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_typed_loader_delivers_its_asset_and_is_collected_pass_by_pass(
        string path, Func<EngineObject> make, Func<string, Action<bool, object?>, AbstractResourceLoader> load, Func<AbstractResourceLoader, object?> typed)
    {
        string key = path + ".bytes";
        WriteBundle(key, make());
        var received = new List<(bool, object?)>();

        // Both requests are made before the load finishes, so they must share one loader, and each
        // callback must still be called once.
        AbstractResourceLoader loader = load(path, (ok, asset) => received.Add((ok, asset)));
        AbstractResourceLoader again = load(path, (ok, asset) => received.Add((ok, asset)));
        RunUntil(() => loader.IsCompleted, "the asset");

        Assert.Same(loader, again);
        object asset = Assert.IsAssignableFrom<EngineObject>(typed(loader));
        Assert.Equal([(true, asset), (true, asset)], received);
        Assert.Equal(1f, loader.Progress);
        string type = loader.GetType().Name;

        // Keeps only the asset loaders: the byte and web loaders underneath also appear in the
        // pool, but are not part of the chain followed here.
        List<string> AssetLevel() => Pooled().Where(p => !p.StartsWith("HotBytesLoader:", StringComparison.Ordinal) && !p.StartsWith("ZWWWLoader:", StringComparison.Ordinal)).ToList();
        Assert.Equal(["AssetBundleLoader:" + key, "AssetFileLoader:" + key, $"{type}:{path}"], AssetLevel());

        // Two loads took two references, so it takes two releases to bring the count to zero.
        loader.Release();
        loader.Release();
        // This pass disposes the typed loader only. Disposing it releases the asset file loader,
        // which goes in the second pass, and that one releases the bundle loader, which goes in
        // the third.
        AbstractResourceLoader.DoGarbageCollect();
        Assert.Equal(["AssetBundleLoader:" + key, "AssetFileLoader:" + key], AssetLevel());
        AbstractResourceLoader.DoGarbageCollect();
        Assert.Equal(["AssetBundleLoader:" + key], AssetLevel());
        // The bundle is still in memory here, since its loader was only released in this pass and
        // not yet disposed.
        Assert.Equal(["MacOS", key], LoadedBundles());
        AbstractResourceLoader.DoGarbageCollect();
        Assert.Empty(AssetLevel());
        Assert.Equal(["MacOS"], LoadedBundles());
        Assert.Empty(AbstractResourceLoader.UnUsesLoaders);
        // The unfiltered pool ends with the loader of the MacOS bundle alone, so no helper loader
        // is left behind.
        Assert.Equal(["HotBytesLoader:Bundles/MacOS/MacOS"], Pooled());
    }

    [Fact]
    public void A_sprite_path_keeps_its_case_in_the_asset_key_and_finds_the_lower_case_bundle()
    {
        // The bundle is written under "images/" but requested as "Images/": the loaders keep the
        // caller's spelling, and only the bundle lookup is lower-case.
        WriteBundle("images/heath.png.bytes", new Sprite("heath.png", Texture("heath")));

        SpriteLoader loader = SpriteLoader.Load("Images/heath.png");
        RunUntil(() => loader.IsCompleted, "the sprite");

        Assert.Equal("Images/heath.png", loader.Path);
        Assert.Equal("Images/heath.png.bytes", loader.AssetFileBridge!.Url);
        Assert.Equal(typeof(Sprite), loader.AssetFileBridge.LoadType);
        Assert.StartsWith("heath.png (Sprite)~", loader.Asset!.Name);
    }

    [Fact]
    public void Requests_for_two_sprites_of_one_atlas_share_its_loader_and_each_gets_its_own_sprite()
    {
        Texture2D sheet = Texture("sheet", 8, 8);
        // Two sprites cut from opposite corners of one 8 by 8 sheet, so the atlas holds exactly
        // the two names requested first.
        var atlas = new SpriteAtlas("icons", [
            new Sprite("coin", sheet, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f)),
            new Sprite("gem", sheet, new Rect(4, 4, 4, 4), new Vector2(0.5f, 0.5f)),
        ]);
        WriteBundle("atlas/icons.spriteatlas.bytes", atlas);
        var received = new List<string>();

        ZSpriteAtlasLoader coin = ZSpriteAtlasLoader.Load("atlas/icons.spriteatlas", "coin", (ok, s) => received.Add($"{ok} {s?.Name}"));
        ZSpriteAtlasLoader gem = ZSpriteAtlasLoader.Load("atlas/icons.spriteatlas", "gem", (ok, s) => received.Add($"{ok} {s?.Name}"));
        RunUntil(() => coin.IsCompleted, "the atlas");
        // Requested after completion, and its callback has already run by the next check without
        // another frame. "star" is not in the atlas, so success is true while the sprite is null.
        ZSpriteAtlasLoader.Load("atlas/icons.spriteatlas", "star", (ok, s) => received.Add($"{ok} {s?.Name ?? "none"}"));

        Assert.Same(coin, gem);
        // The sprite name is not part of the loader's identity: three requests for one atlas path
        // give one loader with three references.
        Assert.Equal(3, coin.RefCount);
        Assert.Equal(["True coin", "True gem", "True none"], received);
        Assert.Equal(2, coin.Asset!.SpriteCount);
    }

    [Fact]
    public void A_loaded_texture_describes_its_size_and_format()
    {
        WriteBundle("textures/big.png.bytes", Texture("big.png", 256, 128));

        TextureLoader loader = TextureLoader.Load("textures/big.png");
        RunUntil(() => loader.IsCompleted, "the texture");

        // The middle number equals width times height: 256 * 128 = 32768.
        Assert.Equal("256*128-32768-RGBA32", loader.Desc);
        Assert.Equal("textures/big.png", loader.Path);
    }

    [Fact]
    public void A_missing_texture_is_reported_by_its_loader_and_delivered_as_null()
    {
        var received = new List<(bool, Texture2D?)>();

        TextureLoader loader = TextureLoader.Load("textures/none.png", (ok, t) => received.Add((ok, t)));
        RunUntil(() => loader.IsCompleted, "the texture");

        // A missing bundle gives false and null, unlike an asset of the wrong type, which gives
        // true and null.
        Assert.Equal([(false, (Texture2D?)null)], received);
        Assert.Contains("[TextureLoader:OnAssetLoaded]Is not OK: textures/none.png", ErrorMessages);
        // Without a texture there is no size to describe, so the text is empty rather than the
        // getter failing.
        Assert.Equal("", loader.Desc);
    }

    [Fact]
    public void An_asset_of_another_type_is_delivered_as_null()
    {
        WriteBundle("images/wood.png.bytes", Texture("wood.png"));
        var received = new List<(bool, Sprite?)>();

        SpriteLoader loader = SpriteLoader.Load("images/wood.png", (ok, s) => received.Add((ok, s)));
        RunUntil(() => loader.IsCompleted, "the sprite");

        // Success is true because the asset itself loaded; the sprite is null because the bundle
        // holds a texture. A caller therefore has to check the asset as well as the flag.
        Assert.Equal([(true, (Sprite?)null)], received);
        Assert.Null(loader.Asset);
    }

    // The packer writes an image's bundle with its texture first and its sprite under the same name.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_image_gives_its_sprite_to_the_sprite_loader_and_its_texture_to_the_texture_loader(bool spriteFirst)
    {
        Texture2D texture = Texture("coin.png");
        // Adds the sprite as a second asset under the texture's name, so the name alone cannot
        // tell them apart and the requested type has to decide.
        WriteBundle("art/coin.png.bytes", texture, configure: w => w.Add("coin.png", new Sprite("coin.png", texture)));
        var sprites = new List<(bool, Sprite?)>();
        var textures = new List<(bool, Texture2D?)>();

        void LoadSprite() => SpriteLoader.Load("Art/coin.png", (ok, s) => sprites.Add((ok, s)));
        void LoadTexture() => TextureLoader.Load("Art/coin.png", (ok, t) => textures.Add((ok, t)));
        // The first load completes before the second starts, so the second one meets whatever the
        // first left in the pools. Running both orders shows that neither type spoils the result
        // for the other.
        if (spriteFirst)
        {
            LoadSprite();
            RunUntil(() => sprites.Count == 1, "the sprite");
            LoadTexture();
        }
        else
        {
            LoadTexture();
            RunUntil(() => textures.Count == 1, "the texture");
            LoadSprite();
        }
        // One of the counts is already 1 here, so this waits for the second loader only.
        RunUntil(() => sprites.Count == 1 && textures.Count == 1, "both loaders");

        (bool spriteOk, Sprite? sprite) = Assert.Single(sprites);
        Assert.True(spriteOk);
        Assert.NotNull(sprite);
        Assert.StartsWith("coin.png", sprite.Name);
        (bool textureOk, Texture2D? loaded) = Assert.Single(textures);
        Assert.True(textureOk);
        Assert.NotNull(loaded);
    }
}
