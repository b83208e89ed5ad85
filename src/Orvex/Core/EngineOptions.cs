namespace Orvex;

/// <summary>What a host gives a new <see cref="Engine"/>.</summary>
public sealed class EngineOptions
{
    /// <summary>The clock frames are measured with; a <see cref="ManualClock"/> when not set.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Application and device settings; an editor profile in a fresh temporary folder when not set.</summary>
    public ApplicationSettings? Application { get; init; }

    /// <summary>The input source polled every frame; none when not set (input is then fed through <see cref="Engine.Input"/>).</summary>
    public IInputBackend? InputBackend { get; init; }

    /// <summary>Draws each frame; none when not set (headless).</summary>
    public IFrameRenderer? Renderer { get; init; }

    /// <summary>The sound output; silence when not set. One without a device makes the engine warn once and stay silent.</summary>
    public IAudioBackend? Audio { get; init; }

    /// <summary>Draws screenshots (<see cref="ScreenCapture"/>); the CPU rasterizer when not set.</summary>
    public IScreenRasterizer? ScreenRasterizer { get; init; }

    /// <summary>The device's cameras, in the order the device lists them; none when not set.</summary>
    public IReadOnlyList<CameraDevice>? Cameras { get; init; }

    /// <summary>Writes the screen into a folder for another engine's camera (<see cref="ScreenFeedCamera"/>); off when not set.</summary>
    public ScreenFeedSettings? ScreenFeed { get; init; }

    /// <summary>The longest real step one frame may stand for, in seconds; longer pauses are cut to it. No limit when not set.</summary>
    public double MaximumDeltaTime { get; init; } = double.PositiveInfinity;

    /// <summary>
    /// When set, each frame starts only once the background work of the frames before it is done: the jobs of
    /// the loading thread (asynchronous bundle and asset loads) and running web requests. Asynchronous loads
    /// then take the same number of frames on every run, so a run on a <see cref="ManualClock"/> repeats
    /// exactly, however fast the frames go. Meant for repeatable runs; a request that hangs holds the frame.
    /// </summary>
    public bool SettleBackgroundWork { get; init; }
}
