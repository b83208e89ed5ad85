namespace Orvex;

/// <summary>
/// A bundle being created from bytes on the loading thread (see <see cref="AssetBundle.LoadFromMemoryAsync"/>).
/// Poll it on the frame thread: the bundle is listed as loaded, and its scenes registered, in the poll that
/// first sees the work finished. A frame task can yield it to wait until it is done.
/// </summary>
public sealed class AssetBundleCreateRequest : FrameWait
{
    readonly BackgroundWork.Job _job;
    readonly int _length;
    BundleFile? _file;
    float _progress;
    bool _done;
    AssetBundle? _bundle;
    string? _error;

    internal AssetBundleCreateRequest(byte[] data)
    {
        _length = data.Length;
        _job = BackgroundWork.Enqueue(() => _file = BundleFile.Parse(data, p => Volatile.Write(ref _progress, p)), 0);
    }

    /// <summary>
    /// The request's place among the loading thread's queued work: higher priorities start first, equal ones
    /// in request order. Changing it after the work started has no effect.
    /// </summary>
    public int Priority
    {
        get => _job.Priority;
        set => BackgroundWork.SetPriority(_job, value);
    }

    /// <summary>How much of the file has been checked, from 0 to 1 (1 once done).</summary>
    public float Progress => IsDone ? 1f : Math.Min(Volatile.Read(ref _progress), 0.99f);

    /// <summary>True once the bundle has been created or has failed.</summary>
    public bool IsDone
    {
        get
        {
            Poll();
            return _done;
        }
    }

    /// <summary>The created bundle once done; null before, and when the bytes did not form a bundle (see <see cref="Error"/>).</summary>
    public AssetBundle? AssetBundle
    {
        get
        {
            Poll();
            return _bundle;
        }
    }

    /// <summary>Why no bundle was created, once done; null on success.</summary>
    public string? Error
    {
        get
        {
            Poll();
            return _error;
        }
    }

    /// <summary>True while the bundle is still being created.</summary>
    public override bool KeepWaiting => !IsDone;

    void Poll()
    {
        if (_done || !_job.IsFinished)
        {
            return;
        }
        _done = true;
        if (_job.Error is not null)
        {
            _error = AssetBundle.Describe(_length, _job.Error is BundleFormatException ? _job.Error.Message : $"{_job.Error.GetType().Name}: {_job.Error.Message}");
        }
        else
        {
            _bundle = AssetBundle.Open(_file!, out _error);
        }
        if (_error is not null)
        {
            Console.LogError(_error);
        }
    }
}
