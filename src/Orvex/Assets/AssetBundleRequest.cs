namespace Orvex;

/// <summary>
/// An asset being loaded from a bundle (see <see cref="AssetBundle.LoadAssetAsync(string)"/>): its stored data
/// is read on the loading thread and the asset is built on the frame thread in the poll that first sees
/// the reading finished. A frame task can yield it to wait until it is done.
/// </summary>
public sealed class AssetBundleRequest : FrameWait
{
    readonly AssetBundle? _bundle;
    readonly int _index;
    readonly BackgroundWork.Job? _job;
    EntryRecord? _record;
    bool _done;
    EngineObject? _asset;

    internal AssetBundleRequest(AssetBundle bundle, int index)
    {
        _bundle = bundle;
        _index = index;
        BundleFile file = bundle.File;
        BundleEntry entry = file.Entries[index];
        _job = BackgroundWork.Enqueue(() => _record = ValueDecoder.ReadEntry(file, entry), 0);
    }

    AssetBundleRequest(EngineObject? asset)
    {
        _asset = asset;
        _done = true;
    }

    internal static AssetBundleRequest Completed(EngineObject? asset) => new(asset);

    /// <summary>The request's place among the loading thread's queued work: higher priorities start first.</summary>
    public int Priority
    {
        get => _job?.Priority ?? 0;
        set
        {
            if (_job is not null)
            {
                BackgroundWork.SetPriority(_job, value);
            }
        }
    }

    /// <summary>0 while loading, 1 once done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>True once the asset has been loaded or has failed.</summary>
    public bool IsDone
    {
        get
        {
            Poll();
            return _done;
        }
    }

    /// <summary>The loaded asset once done; null before, when the bundle has no such asset, or when it failed to load (with an error on the console).</summary>
    public EngineObject? Asset
    {
        get
        {
            Poll();
            return _asset;
        }
    }

    /// <summary>True while the asset is still loading.</summary>
    public override bool KeepWaiting => !IsDone;

    void Poll()
    {
        if (_done || !_job!.IsFinished)
        {
            return;
        }
        _done = true;
        AssetBundle bundle = _bundle!;
        BundleEntry entry = bundle.File.Entries[_index];
        if (!bundle.IsAlive)
        {
            Console.LogWarning($"The asset '{entry.Name}' was still loading when its bundle '{bundle.Name}' was unloaded.");
            return;
        }
        if (_job.Error is not null)
        {
            string problem = _job.Error is BundleFormatException ? _job.Error.Message : $"{_job.Error.GetType().Name}: {_job.Error.Message}";
            Console.LogError($"The asset '{entry.Name}' of the bundle '{bundle.Name}' could not be loaded: {problem}");
            return;
        }
        _asset = bundle.Build(_index, _record) as EngineObject;
        _record = null;
    }
}
