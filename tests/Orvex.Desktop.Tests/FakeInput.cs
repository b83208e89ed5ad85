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
