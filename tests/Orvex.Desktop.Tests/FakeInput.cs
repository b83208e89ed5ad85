using System.Runtime.InteropServices;

namespace Orvex.Desktop.Tests;

/// <summary>Pointer and key events made up on the X display through its test extension, as if a person used the mouse and keyboard.</summary>
internal static partial class FakeInput
{
    const string X11 = "libX11.so.6";
    const string Xtst = "libXtst.so.6";

    static readonly Lazy<string?> s_unavailable = new(() =>
        Display.Unavailable ?? (OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Xtst, out IntPtr handle) && Free(handle)
            ? null
            : "No X test extension client library (libXtst.so.6) to make up mouse and key events with."));

    static IntPtr s_display;

    /// <summary>Why events cannot be made up here, or null when they can.</summary>
    public static string? Unavailable => s_unavailable.Value;

    public static void MoveTo(int x, int y) => Send(d => XTestFakeMotionEvent(d, -1, x, y, 0));

    public static void Button(bool down) => Send(d => XTestFakeButtonEvent(d, 1, down ? 1 : 0, 0));

    /// <summary>Presses or releases the key of an X key symbol, such as 0xff1b for Escape or 'a'.</summary>
    public static void Key(uint keysym, bool down) => Send(d => XTestFakeKeyEvent(d, XKeysymToKeycode(d, keysym), down ? 1 : 0, 0));

    /// <summary>Takes the keyboard focus away from every window, or gives it back to the window under the pointer.</summary>
    public static void Focus(bool toPointerWindow) =>
        // None (0) takes it away; PointerRoot (1) follows the pointer. RevertToPointerRoot is 1, CurrentTime 0.
        Send(d => XSetInputFocus(d, toPointerWindow ? 1u : 0u, 1, 0));

    /// <summary>Asks the top-level window titled <paramref name="title"/> to close, as its close button does.</summary>
    public static unsafe void Close(string title) => Send(d =>
    {
        nuint window = FindWindow(d, title);
        long* message = stackalloc long[24];
        message[0] = 33; // ClientMessage
        message[4] = (long)window;
        message[5] = (long)XInternAtom(d, "WM_PROTOCOLS", 0);
        message[6] = 32; // format: longs
        message[7] = (long)XInternAtom(d, "WM_DELETE_WINDOW", 0);
        XSendEvent(d, window, 0, 0, message);
    });

    static unsafe nuint FindWindow(IntPtr display, string title)
    {
        XQueryTree(display, XDefaultRootWindow(display), out _, out _, out nuint* children, out uint count);
        try
        {
            for (uint i = 0; i < count; i++)
            {
                if (XFetchName(display, children[i], out IntPtr name) != 0)
                {
                    string? text = Marshal.PtrToStringUTF8(name);
                    XFree(name);
                    if (text == title)
                    {
                        return children[i];
                    }
                }
            }
        }
        finally
        {
            if (children is not null)
            {
                XFree((IntPtr)children);
            }
        }
        throw new InvalidOperationException($"No window titled '{title}' is on the display.");
    }

    static void Send(Action<IntPtr> send)
    {
        if (s_display == IntPtr.Zero)
        {
            s_display = XOpenDisplay(IntPtr.Zero);
            if (s_display == IntPtr.Zero)
            {
                throw new InvalidOperationException("The X display could not be opened for made-up input.");
            }
        }
        send(s_display);
        XSync(s_display, 0);
    }

    static bool Free(IntPtr handle)
    {
        NativeLibrary.Free(handle);
        return true;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static unsafe partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(X11)]
    private static partial int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static unsafe partial int XSendEvent(IntPtr display, nuint window, int propagate, nint eventMask, long* message);

    [LibraryImport(X11)]
    private static partial int XSetInputFocus(IntPtr display, nuint window, int revertTo, nuint time);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}

/// <summary>A test that makes up mouse and key events on a display; skipped, saying why, where that cannot be done.</summary>
public sealed class FakeInputFactAttribute : FactAttribute
{
    public FakeInputFactAttribute() => Skip = FakeInput.Unavailable;
}
