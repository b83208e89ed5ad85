using Orvex;

namespace Zorbit;

/// <summary>Loads an audio clip by path, pooled so that a clip asked for by several callers is loaded once.</summary>
public sealed class AudioLoader : AbstractResourceLoader
{
    /// <summary>The asset file loader of the clip.</summary>
    public AssetFileLoader? AssetFileBridge { get; private set; }

    /// <summary>The clip; null until completed and on failure.</summary>
    public AudioClip? ResultAudioClip => ResultObject as AudioClip;

    /// <summary>The asset file loader's progress.</summary>
    public override float Progress => AssetFileBridge?.Progress ?? 0f;

    /// <summary>Loads the clip at <paramref name="url"/>; <paramref name="callback"/> receives it (null when missing or not a clip).</summary>
    public static AudioLoader Load(string url, Action<bool, AudioClip?>? callback = null)
    {
        LoaderDelgate? wrapped = callback is null ? null : (isOk, result) => callback(isOk, result as AudioClip);
        return AutoNew<AudioLoader>(url, wrapped);
    }

    /// <inheritdoc/>
    public override void Init(string url, object?[] args)
    {
        base.Init(url, args);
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
