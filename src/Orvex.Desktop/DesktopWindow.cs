using System.Diagnostics;
using Orvex.UI;
using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>
/// A desktop window standing in for the device's screen. The screen keeps its own shape
/// (<see cref="ScreenShape"/>, the window's opening size unless the options give one) in a window of any
/// size: it is shown as large as fits, centred, with bars on the sides left over, and keeps that shape when
/// the window is resized. It either counts the window's pixels in that area (on a high-density display,
/// physical pixels) or has a size of its own (<see cref="ScreenPixels"/>, a device's screen), which is
/// scaled to the area.
/// </summary>
/// <remarks>
/// One window can be open at a time. Run the engine with <see cref="RunFrame"/>: it delivers closing (the
/// quit sequence), focus changes and the screen size to the engine, and draws the frame through
/// <see cref="Renderer"/>. Give the engine <see cref="Input"/> as its input backend and
/// <see cref="Renderer"/> as its screen rasterizer and, through the canvas frame renderer, its presenter.
/// </remarks>
public sealed class DesktopWindow : IDisposable
{
    static DesktopWindow? s_open;

    readonly double _frameSeconds;
    double _nextFrameAt;
    bool? _reportedFocus;
    bool _closed;

    DesktopWindow(DesktopWindowOptions options)
    {
        ScreenShape = options.ScreenWidth > 0 && options.ScreenHeight > 0 ? (options.ScreenWidth, options.ScreenHeight) : (options.Width, options.Height);
        _frameSeconds = options.TargetFrameRate == 0 ? 0 : 1.0 / options.TargetFrameRate;
        _nextFrameAt = Raylib.GetTime();
        Renderer = new GpuRenderer();
        Input = new WindowInput(this);
        Refresh();
    }

    /// <summary>Draws the engine's frames into this window and its screenshots off-screen.</summary>
    public GpuRenderer Renderer { get; }

    /// <summary>The window's mouse and keyboard as the device's touch screen and keys.</summary>
    public IInputBackend Input { get; }

    /// <summary>Where the emulated screen lies in the window's framebuffer, in pixels.</summary>
    public PixelRect ScreenArea { get; private set; }

    /// <summary>The width and height whose ratio the screen keeps in the window; set it when the device turns.</summary>
    public (int Width, int Height) ScreenShape
    {
        get;
        set
        {
            if (value.Width < 1 || value.Height < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Both sides of the screen's shape must be at least 1.");
            }
            field = value;
        }
    }

    /// <summary>
    /// The emulated screen's own size in pixels, scaled to <see cref="ScreenArea"/> for showing and for
    /// input; null (the default) when the screen counts the window's pixels in that area. While it is set
    /// the host tells the engine the screen's size; otherwise <see cref="RunFrame"/> does.
    /// </summary>
    public (int Width, int Height)? ScreenPixels { get; set; }

    /// <summary>The size of the screen the engine draws: <see cref="ScreenPixels"/>, or the area's.</summary>
    public (int Width, int Height) ScreenSize => ScreenPixels ?? (ScreenArea.Width, ScreenArea.Height);

    /// <summary>Framebuffer pixels per window point (2 on a typical high-density display).</summary>
    public float PixelsPerPoint { get; private set; } = 1f;

    /// <summary>How long the engine's part of the last <see cref="RunFrame"/> took, without the wait for the frame rate.</summary>
    public TimeSpan LastFrameWork { get; private set; }

    /// <summary>True once the user asked to close the window.</summary>
    public bool CloseRequested => !_closed && Raylib.WindowShouldClose();

    /// <summary>
    /// Opens the window. Throws <see cref="DesktopWindowException"/> when there is no display to open it
    /// on, when the graphics device cannot be set up, or when a window is already open.
    /// </summary>
    public static DesktopWindow Open(DesktopWindowOptions? options = null)
    {
        options ??= new DesktopWindowOptions();
        if (options.Width < 1 || options.Height < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(options), $"The window size {options.Width}x{options.Height} must be at least 1x1.");
        }
        if (options.TargetFrameRate is < 0 or > 1000)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.TargetFrameRate, "The target frame rate runs from 1 to 1000, or is 0 for no pacing.");
        }
        if (s_open is not null)
        {
            throw new DesktopWindowException("A desktop window is already open; close it before opening another.");
        }
        if (!HasDisplay(out string? reason))
        {
            throw new DesktopWindowException(reason);
        }
        RaylibLog.Quiet();
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new DesktopWindowException("The window could not be opened: the display or the graphics driver refused it (raylib's warnings above say why).");
        }
        // Escape is the phone's back button, for the game to handle; it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The window keeps its own pace: a frame that shows nothing new is not swapped, and raylib paces only swaps.
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(Math.Max(1, options.Width / 4), Math.Max(1, options.Height / 4));
        s_open = new DesktopWindow(options);
        return s_open;
    }

    /// <summary>
    /// Runs one frame of <paramref name="engine"/> in the window: a close request starts the quit sequence,
    /// a focus change reaches every behaviour's OnApplicationFocus, the screen area follows the window
    /// (and the screen size with it, unless <see cref="ScreenPixels"/> is set),
    /// then the frame runs and is shown, and the window waits for its frame rate. A frame whose draw list
    /// equals the one on screen is not drawn or swapped: the window keeps its picture (see
    /// <see cref="GpuRenderer.FramesSkipped"/>).
    /// </summary>
    public void RunFrame(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ObjectDisposedException.ThrowIf(_closed, this);
        if (Raylib.WindowShouldClose())
        {
            Application.Quit();
        }
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (_reportedFocus != focused)
        {
            if (_reportedFocus is not null || !focused)
            {
                engine.SetFocus(focused);
            }
            _reportedFocus = focused;
            // The window system may have drawn over the window meanwhile.
            Renderer.Invalidate();
        }
        Refresh();
        if (engine.IsRunning && ScreenPixels is null)
        {
            Canvases.SetScreenSize(ScreenArea.Width, ScreenArea.Height);
        }
        long started = Stopwatch.GetTimestamp();
        Renderer.BeginFrame();
        Raylib.BeginDrawing();
        try
        {
            engine.Frame();
            Rlgl.DrawRenderBatchActive();
            LastFrameWork = Stopwatch.GetElapsedTime(started);
        }
        finally
        {
            Show();
        }
    }

    void Show()
    {
        switch (Renderer.LastPresent)
        {
            case FramePresent.Skipped:
                Raylib.PollInputEvents();
                break;
            case FramePresent.None:
                Raylib.ClearBackground(GpuRenderer.BarColor);
                Raylib.EndDrawing();
                break;
            default:
                Raylib.EndDrawing();
                break;
        }
        // Frames start on a steady beat; one that ran late starts the beat again from now.
        _nextFrameAt += _frameSeconds;
        double now = Raylib.GetTime();
        if (_nextFrameAt > now)
        {
            Raylib.WaitTime(_nextFrameAt - now);
        }
        else
        {
            _nextFrameAt = now;
        }
    }

    /// <summary>
    /// Shows <paramref name="list"/> in the window at once, without running a frame: a picture for the
    /// time before the engine's first frame, such as a launch screen while the game starts.
    /// </summary>
    public void Show(Orvex.Rendering.DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        ObjectDisposedException.ThrowIf(_closed, this);
        Refresh();
        Renderer.BeginFrame();
        Raylib.BeginDrawing();
        Renderer.Present(list);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Takes the desktop's events (moves, resizes, close requests) while a frame is held up, as when a debugger
    /// stopped the game inside it, so the desktop does not take the window for hung.
    /// </summary>
    public void KeepResponsive()
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        Raylib.PollInputEvents();
    }

    /// <summary>Closes the window and frees what it holds on the graphics device.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        Renderer.Dispose();
        Raylib.CloseWindow();
        s_open = null;
    }

    /// <summary>Places the screen in the window again at once, after <see cref="ScreenShape"/> changed.</summary>
    public void Refresh()
    {
        int width = Raylib.GetRenderWidth();
        int height = Raylib.GetRenderHeight();
        int points = Math.Max(1, Raylib.GetScreenWidth());
        PixelsPerPoint = (float)width / points;
        ScreenArea = Letterbox.Fit(width, height, ScreenShape.Width, ScreenShape.Height);
        Renderer.ScreenArea = ScreenArea;
    }

    static bool HasDisplay([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? reason)
    {
        reason = null;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                reason = "There is no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set). Run headless, or under xvfb-run.";
                return false;
            }
        }
        return true;
    }
}
