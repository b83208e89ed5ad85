namespace Orvex;

/// <summary>
/// A camera pointed at one image file (PNG or JPEG): it sees that picture, and sees it change when the file
/// is written again. A file that is missing or not an image is reported to the console once and leaves
/// the camera showing what it showed before.
/// </summary>
public sealed class ImageFileCamera : ICameraSource
{
    ScreenImage? _picture;
    (DateTime Written, long Length)? _seen;
    bool _warnedMissing;
    double _nextCheck = double.NegativeInfinity;

    /// <summary>Looks at the image file <paramref name="path"/>, which need not exist yet.</summary>
    public ImageFileCamera(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    /// <summary>The full path of the image file.</summary>
    public string Path { get; }

    /// <inheritdoc/>
    public ScreenImage? View(double time)
    {
        if (time >= _nextCheck)
        {
            _nextCheck = time + CameraPictures.RecheckSeconds;
            Check();
        }
        return _picture;
    }

    /// <inheritdoc/>
    public override string ToString() => $"image {Path}";

    void Check()
    {
        var file = new FileInfo(Path);
        if (!file.Exists)
        {
            if (!_warnedMissing)
            {
                _warnedMissing = true;
                Console.LogWarning($"The camera's image file '{Path}' does not exist.");
            }
            _seen = null;
            return;
        }
        _warnedMissing = false;
        (DateTime, long) stamp = (file.LastWriteTimeUtc, file.Length);
        if (_seen == stamp)
        {
            return;
        }
        // A file still being written fails to read; its next stamp tries again.
        _seen = stamp;
        if (CameraPictures.TryRead(Path, out string? error) is { } picture)
        {
            _picture = picture;
        }
        else
        {
            Console.LogWarning($"The camera cannot show '{Path}': {error}");
        }
    }
}
