using System.Collections;
using Orvex;
using Orvex.Android;

namespace Zorbit;

/// <summary>
/// Reads the bytes of one resource path, resolved with the persistent data folder first: at once from the
/// file (<see cref="LoaderMode.Sync"/>) or through a web request (<see cref="LoaderMode.Async"/>). The
/// result is the byte array; callers poll <see cref="AbstractResourceLoader.IsCompleted"/>.
/// </summary>
public sealed class HotBytesLoader : AbstractResourceLoader
{
    ZWWWLoader? _wwwLoader;
    LoaderMode _loaderMode;
    string? _fullUrl;

    /// <summary>The bytes read; null until completed and on failure.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>Reads the resource at <paramref name="path"/> (relative to the in-app and persistent data folders).</summary>
    public static HotBytesLoader Load(string path, LoaderMode loaderMode) => AutoNew<HotBytesLoader>(path, null, false, loaderMode);

    /// <summary>Makes the next read of <paramref name="path"/> read the file again: the pooled byte loader and web request leave the pool.</summary>
    internal static void Refresh(string path)
    {
        Pooled<HotBytesLoader>(path)?.Detach();
        if (ZResourceModule.GetResourceFullPath(path, true, out string? address, false) != ZResourceModule.GetResourceFullPathType.Invalid && address is not null)
        {
            Pooled<ZWWWLoader>(address)?.Detach();
        }
    }

    /// <inheritdoc/>
    public override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        _loaderMode = args.Length > 0 && args[0] is LoaderMode mode ? mode : LoaderMode.Async;
        ZResourceModule.Instance.StartTask(LoadBytes(url));
    }

    /// <inheritdoc/>
    protected override void DoDispose() => _wwwLoader?.Release();

    IEnumerator LoadBytes(string url)
    {
        bool async = _loaderMode == LoaderMode.Async;
        ZResourceModule.GetResourceFullPathType where = ZResourceModule.GetResourceFullPath(url, async, out _fullUrl, true);
        if (where == ZResourceModule.GetResourceFullPathType.Invalid)
        {
            if (Application.IsDevelopmentBuild)
            {
                Log.Error("[HotBytesLoader]Error Path: {0}", url);
            }
            OnFinish(null);
            yield break;
        }
        if (async)
        {
            _wwwLoader = ZWWWLoader.Load(_fullUrl!);
            while (!_wwwLoader.IsCompleted)
            {
                Progress = _wwwLoader.Progress;
                yield return null;
            }
            if (!_wwwLoader.IsSuccess)
            {
                Log.Error("[HotBytesLoader]Error Load WWW: {0}", url);
                OnFinish(null);
                yield break;
            }
            Bytes = ((WebRequest)_wwwLoader.ResultObject!).Data;
            OnFinish(Bytes);
            yield break;
        }
        Bytes = ReadSync(url, where);
        OnFinish(Bytes);
    }

    byte[]? ReadSync(string url, ZResourceModule.GetResourceFullPathType where)
    {
        // The path was found a moment ago, but the read can still fail (a file too large, taken away or
        // unreadable, a package without its helper); that is a failed load, not a loader left waiting for ever.
        try
        {
            if (where == ZResourceModule.GetResourceFullPathType.InDocument)
            {
                return ZResourceModule.ReadAllBytes(_fullUrl!);
            }
            return Application.IsEditor
                ? ZResourceModule.ReadAllBytes(ZResourceModule.ProductPathWithoutFileProtocol + url)
                : ZResourceModule.LoadSyncFromStreamingAssets(url);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or OverflowException or JavaException or InvalidOperationException)
        {
            Log.Error("[HotBytesLoader]Error Read: {0}, {1}", url, ex.Message);
            return null;
        }
    }
}
