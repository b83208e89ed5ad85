using System.Collections;
using Orvex;

namespace Zorbit;

/// <summary>
/// Turns the bytes of a bundle file into a loaded bundle, at once or over frames (<see cref="Mode"/>).
/// Every bundle's bytes pass through <see cref="BundleBytesFilter"/> first.
/// </summary>
public sealed class ZAssetBundleParser
{
    /// <summary>How bundles are created from their bytes.</summary>
    public enum CAssetBundleParserMode
    {
        /// <summary>On the engine's loading thread, polled once per frame.</summary>
        Async = 0,

        /// <summary>Within the constructor.</summary>
        Sync = 1,
    }

    /// <summary>The mode of parsers created from now on.</summary>
    public static CAssetBundleParserMode Mode { get; set; } = CAssetBundleParserMode.Sync;

    /// <summary>
    /// A transform applied to every bundle's bytes (relative path, bytes) before they are parsed, for
    /// example a decoding step. Unset, the bytes are used as they are.
    /// </summary>
    public static Func<string, byte[], byte[]>? BundleBytesFilter { get; set; }

    /// <summary>Priority of the next asynchronous creation; each one gets a higher priority than the one before.</summary>
    internal static int _autoPriority = 1;

    readonly float _startTime;

    /// <summary>Starts parsing <paramref name="bytes"/> of the bundle at <paramref name="relativePath"/>; <paramref name="callback"/> receives the bundle (null on failure) unless the parser was disposed first.</summary>
    public ZAssetBundleParser(string relativePath, byte[] bytes, Action<AssetBundle?>? callback)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        ArgumentNullException.ThrowIfNull(bytes);
        if (Application.IsDevelopmentBuild)
        {
            _startTime = Time.RealtimeSinceStartup;
        }
        RelativePath = relativePath;
        Callback = callback;
        byte[] filtered = Filter(relativePath, bytes);
        switch (Mode)
        {
            case CAssetBundleParserMode.Sync:
                Finish(AssetBundle.LoadFromMemory(filtered));
                break;
            case CAssetBundleParserMode.Async:
                CreateRequest = AssetBundle.LoadFromMemoryAsync(filtered);
                CreateRequest.Priority = _autoPriority++;
                ZResourceModule.Instance.StartTask(WaitForCreation(CreateRequest));
                break;
            default:
                throw new InvalidOperationException("Error CAssetBundleParserMode: " + Mode);
        }
    }

    /// <summary>True once <see cref="Dispose"/> has been called.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Whether the disposal also destroys the assets loaded from the bundle.</summary>
    public bool UnloadAllAssets { get; private set; }

    /// <summary>Receives the bundle when parsing ends, unless the parser was disposed first.</summary>
    public Action<AssetBundle?>? Callback { get; }

    /// <summary>True once parsing has ended.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The bundle once parsed; null before and when the bytes did not form a bundle.</summary>
    public AssetBundle? Bundle { get; private set; }

    /// <summary>The engine's asynchronous creation, in <see cref="CAssetBundleParserMode.Async"/> mode.</summary>
    public AssetBundleCreateRequest? CreateRequest { get; }

    /// <summary>The bundle's path relative to the bundles folder.</summary>
    public string RelativePath { get; }

    /// <summary>How far the asynchronous creation has come, from 0 to 1; 0 in synchronous mode.</summary>
    public float Progress => CreateRequest?.Progress ?? 0f;

    /// <summary>Passes bundle bytes through <see cref="BundleBytesFilter"/>, installing the identity on first use.</summary>
    internal static byte[] Filter(string relativePath, byte[] bytes)
    {
        BundleBytesFilter ??= DefaultParseAb;
        return BundleBytesFilter(relativePath, bytes);
    }

    static byte[] DefaultParseAb(string relativePath, byte[] bytes) => bytes;

    /// <summary>
    /// Unloads the bundle (with <paramref name="unloadAllAssets"/>, also the assets loaded from it); a
    /// bundle still being created is unloaded as soon as it exists.
    /// </summary>
    public void Dispose(bool unloadAllAssets)
    {
        UnloadAllAssets = unloadAllAssets;
        Bundle?.Unload(unloadAllAssets);
        IsDisposed = true;
    }

    /// <summary>Unloads the bundle and the assets loaded from it.</summary>
    public void DisposeBundle() => Dispose(true);

    IEnumerator WaitForCreation(AssetBundleCreateRequest request)
    {
        float started = Time.GameTime;
        while (!request.IsDone)
        {
            yield return null;
        }
        float seconds = Time.GameTime - started;
        if (Application.IsEditor && seconds > 5f)
        {
            Log.Warning("[CAssetBundlerParser]{0} 解压/读取Asset太久了! 花了{1}秒, 超过 {2}秒", RelativePath, seconds, 5);
        }
        Finish(request.AssetBundle);
    }

    void Finish(AssetBundle? bundle)
    {
        Bundle = bundle;
        IsFinished = true;
        if (IsDisposed)
        {
            bundle?.Unload(UnloadAllAssets);
        }
        else
        {
            Callback?.Invoke(bundle);
        }
        if (Application.IsEditor && Application.IsDevelopmentBuild)
        {
            float seconds = Time.RealtimeSinceStartup - _startTime;
            float limit = CreateRequest is null ? 0.3f : 1f;
            if (seconds > limit)
            {
                Log.Warning("[ZAssetBundleParser] Parse Too long time: {0},  used time: {1}", RelativePath, seconds);
            }
        }
    }
}
