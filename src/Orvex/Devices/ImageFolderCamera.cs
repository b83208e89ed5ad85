namespace Orvex;

/// <summary>
/// A camera pointed at a folder of image files (PNG or JPEG) that it sees one after the other in the order
/// of their names, each for <see cref="SecondsPerImage"/>, then from the first again. The pictures follow
/// the game's unscaled time, not the camera: a camera opened later sees the picture of that moment. Files
/// added or removed are noticed. A missing folder or a file that is not an image is reported once.
/// </summary>
public sealed class ImageFolderCamera : ICameraSource
{
    string[] _files = [];
    string? _shownFile;
    ScreenImage? _picture;
    bool _warnedMissing;
    double _nextList = double.NegativeInfinity;

    /// <summary>Looks at the images in <paramref name="folder"/>, which need not exist yet.</summary>
    public ImageFolderCamera(string folder, double secondsPerImage = 1.0)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (!(secondsPerImage > 0) || double.IsInfinity(secondsPerImage))
        {
            throw new ArgumentOutOfRangeException(nameof(secondsPerImage), secondsPerImage, "Each picture is shown for a finite time of more than 0 seconds.");
        }
        Folder = Path.GetFullPath(folder);
        SecondsPerImage = secondsPerImage;
    }

    /// <summary>The full path of the folder.</summary>
    public string Folder { get; }

    /// <summary>How long each picture is in view, in seconds.</summary>
    public double SecondsPerImage { get; }

    /// <inheritdoc/>
    public ScreenImage? View(double time)
    {
        if (time >= _nextList)
        {
            _nextList = time + CameraPictures.RecheckSeconds;
            _files = List();
        }
        if (_files.Length == 0)
        {
            return null;
        }
        string file = _files[(int)((long)Math.Floor(Math.Max(time, 0) / SecondsPerImage) % _files.Length)];
        if (file != _shownFile)
        {
            _shownFile = file;
            if (CameraPictures.TryRead(file, out string? error) is { } picture)
            {
                _picture = picture;
            }
            else
            {
                Console.LogWarning($"The camera cannot show '{file}': {error}");
            }
        }
        return _picture;
    }

    /// <inheritdoc/>
    public override string ToString() => $"folder {Folder}";

    string[] List()
    {
        try
        {
            string[] files = Directory.GetFiles(Folder).Where(CameraPictures.IsImageFile).ToArray();
            Array.Sort(files, StringComparer.Ordinal);
            _warnedMissing = false;
            return files;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_warnedMissing)
            {
                _warnedMissing = true;
                Console.LogWarning($"The camera's folder '{Folder}' cannot be read: {ex.Message}");
            }
            return [];
        }
    }
}
