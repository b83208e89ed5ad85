namespace Orvex;

/// <summary>
/// A camera pointed at the screen of another engine: it sees the newest frame that engine's screen feed
/// (<see cref="ScreenFeedSettings"/>) wrote into <see cref="Folder"/>. Until the first frame arrives there
/// is nothing to see; when the feed stops, the camera keeps seeing its last frame.
/// </summary>
public sealed class ScreenFeedCamera : ICameraSource
{
    string? _shownFrame;
    ScreenImage? _picture;
    double _nextCheck = double.NegativeInfinity;

    /// <summary>Looks at the feed written into <paramref name="folder"/>, which need not exist yet.</summary>
    public ScreenFeedCamera(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>The full path of the feed's folder.</summary>
    public string Folder { get; }

    /// <inheritdoc/>
    public ScreenImage? View(double time)
    {
        if (time >= _nextCheck)
        {
            _nextCheck = time + CameraPictures.RecheckSeconds;
            // A frame the writer deleted meanwhile fails to read and is replaced by a newer one next time.
            if (ScreenFeed.NewestFrame(Folder) is { } newest && newest != _shownFrame
                && CameraPictures.TryRead(newest, out _) is { } picture)
            {
                _shownFrame = newest;
                _picture = picture;
            }
        }
        return _picture;
    }

    /// <inheritdoc/>
    public override string ToString() => $"screen {Folder}";
}
