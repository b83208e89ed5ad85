using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>Keeps raylib's start-up chatter out of the game's output: only its warnings and errors are printed.</summary>
internal static class RaylibLog
{
    public static void Quiet() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
}
