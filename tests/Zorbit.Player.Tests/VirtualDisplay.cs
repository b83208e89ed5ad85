using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zorbit.Player.Tests;

/// <summary>
/// A virtual X server (Xvfb) of the test's own, on which a player's window opens, with made-up mouse events
/// (the X test extension) that reach the window as a person's clicks do.
/// </summary>
internal sealed partial class VirtualDisplay : IDisposable
{
    const string X11 = "libX11.so.6";
    const string Xtst = "libXtst.so.6";

    readonly Process _server;
    readonly IntPtr _display;

    VirtualDisplay(Process server, string name, IntPtr display)
    {
        _server = server;
        Name = name;
        _display = display;
    }

    /// <summary>The display's name, such as ":3", for the DISPLAY variable of the player.</summary>
    public string Name { get; }

    /// <summary>Why no such display can be had here, or null when one can.</summary>
    public static string? Unavailable { get; } = FindReason();

    public static VirtualDisplay Start()
    {
        var start = new ProcessStartInfo(XvfbPath()!, "-displayfd 1 -screen 0 1024x1024x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        Process server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb could not be started.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        string name = ":" + (server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb named no display.")).Trim();
        IntPtr display = XOpenDisplay(name);
        if (display == IntPtr.Zero)
        {
            server.Kill();
            throw new InvalidOperationException($"The display {name} could not be opened.");
        }
        return new VirtualDisplay(server, name, display);
    }

    /// <summary>
    /// The top-left corner on the display of the drawing area of the window titled <paramref name="title"/>, once
    /// it is there and has stopped moving (a new window is placed, then centred).
    /// </summary>
    public (int X, int Y) WaitForWindow(string title, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        (int X, int Y)? last = null;
        int still = 0;
        while (clock.Elapsed < patience)
        {
            if (FindWindow(title) is { } window)
            {
                XTranslateCoordinates(_display, window, XDefaultRootWindow(_display), 0, 0, out int x, out int y, out _);
                still = last == (x, y) ? still + 1 : 0;
                last = (x, y);
                if (still >= 5)
                {
                    return (x, y);
                }
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"No window titled '{title}' appeared on {Name} within {patience}.");
    }

    /// <summary>Presses the left button at (<paramref name="x"/>, <paramref name="y"/>) of the display and lets it go after <paramref name="hold"/>.</summary>
    public void Click(int x, int y, TimeSpan hold)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, 0);
        Thread.Sleep(100);
        XTestFakeButtonEvent(_display, 1, 1, 0);
        XSync(_display, 0);
        Thread.Sleep(hold);
        XTestFakeButtonEvent(_display, 1, 0, 0);
        XSync(_display, 0);
    }

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>), so that the window there has the keyboard, and presses and lets go the key of <paramref name="keysym"/>.</summary>
    public void PressKey(int x, int y, uint keysym, TimeSpan hold)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, 0);
        Thread.Sleep(100);
        byte code = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, code, 1, 0);
        XSync(_display, 0);
        Thread.Sleep(hold);
        XTestFakeKeyEvent(_display, code, 0, 0);
        XSync(_display, 0);
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(2000);
        }
        _server.Dispose();
    }

    unsafe nuint? FindWindow(string title)
    {
        XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out nuint* children, out uint count);
        try
        {
            for (uint i = 0; i < count; i++)
            {
                if (XFetchName(_display, children[i], out IntPtr name) != 0)
                {
                    string? text = Marshal.PtrToStringUTF8(name);
                    XFree(name);
                    if (text == title)
                    {
                        return children[i];
                    }
                }
            }
            return null;
        }
        finally
        {
            if (children is not null)
            {
                XFree((IntPtr)children);
            }
        }
    }

    static string? FindReason()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "A virtual X display needs Linux.";
        }
        if (XvfbPath() is null)
        {
            return "No Xvfb to make a virtual display with (apt-get install xvfb xauth libgl1-mesa-dri).";
        }
        if (!NativeLibrary.TryLoad(Xtst, out IntPtr handle))
        {
            return "No X test extension client library (libXtst.so.6) to make up mouse events with (apt-get install libxtst6).";
        }
        NativeLibrary.Free(handle);
        return null;
    }

    static string? XvfbPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(static dir => Path.Combine(dir, "Xvfb"))
            .FirstOrDefault(File.Exists);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static unsafe partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(X11)]
    private static partial int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11)]
    private static partial int XTranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}

/// <summary>A test that plays made-up mouse events into a player's window; skipped, saying why, where that cannot be done.</summary>
public sealed class VirtualDisplayFactAttribute : FactAttribute
{
    public VirtualDisplayFactAttribute() => Skip = VirtualDisplay.Unavailable;
}
