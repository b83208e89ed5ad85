using Raylib_cs;

namespace Orvex.Desktop.Tests;

/// <summary>Whether this machine has a sound device raylib can open (a real one, or a sound server's null sink).</summary>
internal static class AudioDevice
{
    static readonly Lazy<string?> s_unavailable = new(() =>
    {
        RaylibLog.Quiet();
        AlsaQuiet.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        if (ready)
        {
            Raylib.CloseAudioDevice();
        }
        RaylibLog.Quiet();
        return ready ? null : "No audio device: raylib found no sound hardware or sound server to play on.";
    });

    public static string? Unavailable => s_unavailable.Value;
}

/// <summary>A test that plays through the machine's sound device; skipped, saying why, where there is none.</summary>
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    public AudioDeviceFactAttribute() => Skip = AudioDevice.Unavailable;
}
