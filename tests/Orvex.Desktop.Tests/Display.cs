using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Orvex.Desktop.Tests;

/// <summary>
/// A display for the window tests: the one DISPLAY names, or, where there is none, a virtual X server
/// (Xvfb) that the tests start themselves and stop at the end.
/// </summary>
internal static partial class Display
{
    static readonly Lazy<string?> s_unavailable = new(FindReason);
    static Process? s_server;

    /// <summary>Why no display can be had, or null when one can.</summary>
    public static string? Unavailable => s_unavailable.Value;

    /// <summary>Makes sure a display is there for raylib to open windows on.</summary>
    public static void Ensure()
    {
        if (!OperatingSystem.IsLinux() || HasDisplay() || s_server is not null)
        {
            return;
        }
        var start = new ProcessStartInfo(XvfbPath()!, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        s_server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb could not be started.");
        s_server.ErrorDataReceived += (_, _) => { };
        s_server.BeginErrorReadLine();
        string? number = s_server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            throw new InvalidOperationException("Xvfb started but named no display.");
        }
        // The native side (GLFW) reads the C environment, which Environment.SetEnvironmentVariable does not change.
        string display = ":" + number.Trim();
        Environment.SetEnvironmentVariable("DISPLAY", display);
        _ = SetEnv("DISPLAY", display, 1);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
    }

    static void Stop()
    {
        if (s_server is { HasExited: false })
        {
            s_server.Kill();
            s_server.WaitForExit(2000);
        }
    }

    static string? FindReason()
    {
        if (!OperatingSystem.IsLinux() || HasDisplay())
        {
            return null;
        }
        return XvfbPath() is null
            ? "No display: DISPLAY is not set and Xvfb is not installed to make one (apt-get install xvfb)."
            : null;
    }

    static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    static string? XvfbPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb"))
            .FirstOrDefault(File.Exists);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

/// <summary>A test that needs a display; skipped, saying why, where none can be had.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = Display.Unavailable;
}

/// <summary>A table of cases that needs a display; skipped, saying why, where none can be had.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = Display.Unavailable;
}

/// <summary>The one window the tests draw in, opened on the first test that needs it.</summary>
public sealed class WindowFixture : IDisposable
{
    public const string Title = "Orvex.Desktop.Tests";

    readonly Lazy<DesktopWindow> _window = new(() =>
    {
        Display.Ensure();
        return DesktopWindow.Open(new DesktopWindowOptions { Title = Title, VSync = false, TargetFrameRate = 1000 });
    });

    public DesktopWindow Window => _window.Value;

    public void Dispose()
    {
        if (_window.IsValueCreated)
        {
            _window.Value.Dispose();
        }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
