using Orvex;

namespace Zorbit;

/// <summary>Loads a font by path, pooled so that a font asked for by several callers is loaded once.</summary>
public sealed class FontLoader : AbstractResourceLoader
{
    AssetFileLoader? _bridge;

    /// <summary>The asset file loader's progress.</summary>
    public override float Progress => _bridge?.Progress ?? 0f;

    /// <summary>Loads the font at <paramref name="path"/>; <paramref name="callback"/> receives it (null when missing or not a font).</summary>
    public static FontLoader Load(string path, Action<bool, Font?>? callback = null)
    {
        LoaderDelgate? wrapped = callback is null ? null : (isOk, result) => callback(isOk, result as Font);
        return AutoNew<FontLoader>(path, wrapped);
    }

    /// <inheritdoc/>
    public override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        _bridge = AssetFileLoader.Load(url, (_, asset) => OnFinish(asset), LoaderMode.Async);
    }

    /// <inheritdoc/>
    protected override void DoDispose()
    {
        base.DoDispose();
        _bridge?.Release();
        _bridge = null;
    }
}
