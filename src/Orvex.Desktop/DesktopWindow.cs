using System.Diagnostics;
using Orvex.UI;
using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>
/// A desktop window shaped like a portrait phone, standing in for the device's screen. The screen keeps
/// the aspect of the size the window opened with: when the window is resized the screen grows or shrinks
/// to fit, with bars on the sides left over. On a high-density display the screen counts physical pixels.
/// </summary>
/// <remarks>
/// One window can be open at a time. Run the engine with <see cref="RunFrame"/>: it delivers closing (the
/// quit sequence), focus changes and the screen size to the engine, and draws the frame through
/// <see cref="Renderer"/>. Give the engine <see cref="Input"/> as its input backend and
/// <see cref="Renderer"/> as its screen rasterizer and, through the canvas frame renderer, its presenter.
/// </remarks>
public sealed class DesktopWindow : IDisposable
{
    static readonly Raylib_cs.Color BarColor = new(16, 16, 16, 255);
    static DesktopWindow? s_open;

    readonly int _aspectWidth;
    readonly int _aspectHeight;
    bool? _reportedFocus;
    bool _closed;

    DesktopWindow(DesktopWindowOptions options)
    {
        _aspectWidth = options.Width;
        _aspectHeight = options.Height;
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
        if (options.TargetFrameRate is < 1 or > 1000)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.TargetFrameRate, "The target frame rate runs from 1 to 1000.");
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
        Raylib.SetTargetFPS(options.TargetFrameRate);
        Raylib.SetWindowMinSize(Math.Max(1, options.Width / 4), Math.Max(1, options.Height / 4));
        s_open = new DesktopWindow(options);
        return s_open;
    }

    /// <summary>
    /// Runs one frame of <paramref name="engine"/> in the window: a close request starts the quit sequence,
    /// a focus change reaches every behaviour's OnApplicationFocus, the screen size follows the window,
    /// then the frame runs and is shown, and the window waits for its frame rate.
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
        }
        Refresh();
        if (engine.IsRunning)
        {
            Canvases.SetScreenSize(ScreenArea.Width, ScreenArea.Height);
        }
        long started = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(BarColor);
        Rlgl.DrawRenderBatchActive();
        try
        {
            engine.Frame();
            Rlgl.DrawRenderBatchActive();
            LastFrameWork = Stopwatch.GetElapsedTime(started);
        }
        finally
        {
            Raylib.EndDrawing();
        }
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

    void Refresh()
    {
        int width = Raylib.GetRenderWidth();
        int height = Raylib.GetRenderHeight();
        int points = Math.Max(1, Raylib.GetScreenWidth());
        PixelsPerPoint = (float)width / points;
        ScreenArea = Letterbox.Fit(width, height, _aspectWidth, _aspectHeight);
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
