using Orvex;

namespace Zorbit;

/// <summary>
/// Loads a sprite atlas by path, pooled by path: requests for different sprites of one atlas share one
/// loader, and each request's callback receives its own sprite.
/// </summary>
public sealed class ZSpriteAtlasLoader : AbstractResourceLoader
{
    /// <summary>A completion callback receiving one sprite of the atlas (null when the atlas or the sprite is missing).</summary>
    public delegate void CZSpriteAtlasLoaderDelegate(bool isOk, Sprite? tex);

    /// <summary>The asset file loader of the atlas.</summary>
    public AssetFileLoader? AssetFileBridge { get; private set; }

    /// <summary>The path the loader was started with.</summary>
    public string Path { get; private set; } = "";

    /// <summary>The atlas; null until completed and on failure.</summary>
    public SpriteAtlas? Asset => ResultObject as SpriteAtlas;

    /// <summary>The asset file loader's progress.</summary>
    public override float Progress => AssetFileBridge?.Progress ?? 0f;

    /// <summary>
    /// Loads the atlas at <paramref name="path"/>; <paramref name="callback"/> receives its sprite named
    /// <paramref name="spriteName"/> (null when the atlas has none of that name, with <c>isOk</c> still true).
    /// </summary>
    public static ZSpriteAtlasLoader Load(string path, string spriteName, CZSpriteAtlasLoaderDelegate? callback = null)
    {
        LoaderDelgate? wrapped = callback is null
            ? null
            : (isOk, result) => callback(isOk, result is SpriteAtlas atlas && spriteName is not null ? atlas.GetSprite(spriteName) : null);
        return AutoNew<ZSpriteAtlasLoader>(path, wrapped);
    }

    /// <inheritdoc/>
    public override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        Path = url;
        AssetFileBridge = AssetFileLoader.Load(url, (_, asset) => OnFinish(asset), LoaderMode.Async);
    }

    /// <inheritdoc/>
    protected override void DoDispose()
    {
        base.DoDispose();
        AssetFileBridge?.Release();
        AssetFileBridge = null;
    }
}
