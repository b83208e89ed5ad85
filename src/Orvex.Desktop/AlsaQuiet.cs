using System.Runtime.InteropServices;

namespace Orvex.Desktop;

/// <summary>
/// On Linux, ALSA prints a page of configuration errors to standard error while the audio device is looked
/// for on a machine without sound hardware. The engine already says once that it runs silent, so those
/// lines are silenced by giving ALSA an error handler that ignores them.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetErrorHandler(delegate* unmanaged<byte*, int, byte*, int, byte*, void> handler);

    [UnmanagedCallersOnly]
    static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA library: nothing would have printed.
        }
    }
}
