using Orvex;

namespace Zorbit;

/// <summary>
/// Loads a texture by path, pooled by path. Once loaded, <see cref="AbstractResourceLoader.Desc"/> reads
/// "{width}*{height}-{pixels}-{format}", for example "256*128-32768-RGBA32".
/// </summary>
public sealed class TextureLoader : AbstractResourceLoader
{
    /// <summary>A completion callback receiving the texture (null on failure).</summary>
    public delegate void CTextureLoaderDelegate(bool isOk, Texture2D? tex);

    /// <summary>The asset file loader of the texture.</summary>
    public AssetFileLoader? AssetFileBridge { get; private set; }

    /// <summary>The path the loader was started with.</summary>
    public string Path { get; private set; } = "";

    /// <summary>The texture; null until completed and on failure.</summary>
    public Texture2D? Asset => ResultObject as Texture2D;

    /// <summary>The asset file loader's progress.</summary>
    public override float Progress => AssetFileBridge?.Progress ?? 0f;

    /// <summary>Loads the texture at <paramref name="path"/>; <paramref name="callback"/> receives it (null when missing or not a texture).</summary>
    public static TextureLoader Load(string path, CTextureLoaderDelegate? callback = null)
    {
        LoaderDelgate? wrapped = callback is null ? null : (isOk, result) => callback(isOk, result as Texture2D);
        return AutoNew<TextureLoader>(path, wrapped);
    }

    /// <inheritdoc/>
    public override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        Path = url;
        AssetFileBridge = AssetFileLoader.Load(url, OnAssetLoaded, LoaderMode.Async);
    }

    /// <inheritdoc/>
    protected override void DoDispose()
    {
        base.DoDispose();
        AssetFileBridge?.Release();
        AssetFileBridge = null;
    }

    void OnAssetLoaded(bool isOk, EngineObject? asset)
    {
        if (!isOk)
        {
            Log.Error("[TextureLoader:OnAssetLoaded]Is not OK: {0}", Url);
        }
        OnFinish(asset);
        if (isOk && asset is Texture2D texture)
        {
            Desc = string.Format("{0}*{1}-{2}-{3}", texture.Width, texture.Height, texture.Width * texture.Height, texture.FormatName);
        }
    }
}
