using Orvex;
using Orvex.Ads;
using Zorbit.Player.Devices;

namespace Zorbit.Player;

/// <summary>How the player runs, as the command line set it.</summary>
internal sealed record PlayerOptions
{
    /// <summary>Frames a headless run plays when <see cref="Frames"/> is not given.</summary>
    public const int DefaultHeadlessFrames = 120;

    /// <summary>The device the player emulates.</summary>
    public DevicePlatform Platform { get; init; } = DevicePlatform.Android;

    /// <summary>Run without a window, drawing on the CPU.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to play before quitting; null plays until the window closes (headless: <see cref="DefaultHeadlessFrames"/>).</summary>
    public int? Frames { get; init; }

    /// <summary>Each frame stands for this many seconds of game time instead of the real time that passed.</summary>
    public double? FixedDeltaTime { get; init; }

    /// <summary>Frames a window paces itself to (and a headless run on the real clock).</summary>
    public int FrameRate { get; init; } = 60;

    /// <summary>Screenshots to take, with full paths.</summary>
    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];

    /// <summary>The input script to play, with its full path.</summary>
    public string? InputScript { get; init; }

    /// <summary>Run as a development build.</summary>
    public bool DebugBuild { get; init; }

    /// <summary>The product folder; found from the working folder when not given.</summary>
    public string? ProductFolder { get; init; }

    /// <summary>The folder standing in for the device's storage; one per platform under the user's local data folder when not given.</summary>
    public string? DeviceFolder { get; init; }

    /// <summary>The persistent data folder; the device profile's own when not given.</summary>
    public string? PersistentFolder { get; init; }

    /// <summary>The folder shared files land in; the device profile's own when not given.</summary>
    public string? OutboxFolder { get; init; }

    /// <summary>The desktop window's drawing area, and, headless without a device model, the screen's size.</summary>
    public WindowSize Window { get; init; } = WindowSize.Default;

    /// <summary>The shape of phone or tablet to emulate; null for a free screen.</summary>
    public DeviceModel? DeviceModel { get; init; }

    /// <summary>Print the device models and stop (--device-model list).</summary>
    public bool ListDeviceModels { get; init; }

    /// <summary>Look over the screen for layout faults at each screenshot and at the end, and fail the run when there are any.</summary>
    public bool CheckLayout { get; init; }

    /// <summary>How the emulated ad network behaves; null keeps its defaults.</summary>
    public AdNetworkSettings? Ads { get; init; }

    /// <summary>What the device's rear camera looks at; no rear camera when not given.</summary>
    public CameraSource? RearCamera { get; init; }

    /// <summary>What the device's front camera looks at; no front camera when not given.</summary>
    public CameraSource? FrontCamera { get; init; }

    /// <summary>The folder this player writes its screen into for another player's camera; none when not given.</summary>
    public string? ScreenFeedFolder { get; init; }

    /// <summary>End with a failure exit code when the game logged any error.</summary>
    public bool FailOnError { get; init; }

    /// <summary>The input script file this windowed run writes what the player did into, with its full path; none when not given.</summary>
    public string? RecordFile { get; init; }

    /// <summary>The WAV file this run writes what the game played into, with its full path; none when not given.</summary>
    public string? AudioOutFile { get; init; }

    /// <summary>Measure every frame's stages and show them once a second: an overlay in a window, a line headless.</summary>
    public bool Stats { get; init; }

    /// <summary>Settings merged over the product's AppConfigs for this run, each "[SECTION]" and "KEY = VALUE" as INI lines.</summary>
    public IReadOnlyList<string> ConfigOverrides { get; init; } = [];

    /// <summary>The assemblies of the game's own component classes given with --assembly.</summary>
    public IReadOnlyList<FileInfo> Assemblies { get; init; } = [];

    /// <summary>The loopback port a Debug Adapter Protocol client connects to; no debugger when not given.</summary>
    public int? DebugPort { get; init; }

    /// <summary>Hold the game before its first script until the debugger's client sent configurationDone.</summary>
    public bool DebugWait { get; init; }

    /// <summary>The file the Lua profile of the run goes to, with its full path; no profiling when not given.</summary>
    public string? ProfileFile { get; init; }

    /// <summary>Read Lua lines from standard input and run them in the game between frames.</summary>
    public bool Repl { get; init; }

    /// <summary>The frames this run plays: the given number, all of a headless run's default, or null for "until the window closes".</summary>
    public int? FrameLimit => Frames ?? (Headless ? DefaultHeadlessFrames : null);
}
