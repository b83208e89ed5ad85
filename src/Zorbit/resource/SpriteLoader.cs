using Orvex;

namespace Zorbit;

/// <summary>Loads a sprite by path (for example "Images/heath.png"), pooled by path.</summary>
public sealed class SpriteLoader : AbstractResourceLoader
{
    /// <summary>A completion callback receiving the sprite (null on failure).</summary>
    public delegate void CSpriteLoaderDelegate(bool isOk, Sprite? tex);

    /// <summary>The asset file loader of the sprite.</summary>
    public AssetFileLoader? AssetFileBridge { get; private set; }

    /// <summary>The path the loader was started with.</summary>
    public string Path { get; private set; } = "";

    /// <summary>The sprite; null until completed and on failure.</summary>
    public Sprite? Asset => ResultObject as Sprite;

    /// <summary>The asset file loader's progress.</summary>
    public override float Progress => AssetFileBridge?.Progress ?? 0f;

    /// <summary>Loads the sprite at <paramref name="path"/>; <paramref name="callback"/> receives it (null when missing or not a sprite).</summary>
    public static SpriteLoader Load(string path, CSpriteLoaderDelegate? callback = null)
    {
        LoaderDelgate? wrapped = callback is null ? null : (isOk, result) => callback(isOk, result as Sprite);
        return AutoNew<SpriteLoader>(path, wrapped);
    }

    /// <inheritdoc/>
    public override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        Path = url;
        AssetFileLoader bridge = AssetFileBridge = AssetFileLoader.Load(url, null, LoaderMode.Async, typeof(Sprite));
        bridge.AddCallback((_, asset) => OnFinish(bridge.AssetOfType(typeof(Sprite)) ?? asset));
    }

    /// <inheritdoc/>
    protected override void DoDispose()
    {
        base.DoDispose();
        AssetFileBridge?.Release();
        AssetFileBridge = null;
    }
}
