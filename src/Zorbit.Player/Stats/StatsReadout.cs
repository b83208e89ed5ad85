using System.Globalization;
using Orvex;

namespace Zorbit.Player.Stats;

/// <summary>What one second of play came to: frame rate, the mean frame split into its stages, allocation and live counts.</summary>
internal sealed record StatsReadout
{
    static readonly FramePhase[] s_phases = Enum.GetValues<FramePhase>();

    public required double FramesPerSecond { get; init; }

    /// <summary>Mean milliseconds of each stage, by <see cref="FramePhase"/>.</summary>
    public required double[] StageMilliseconds { get; init; }

    public required double AllocatedBytesPerFrame { get; init; }

    /// <summary>The Lua heap in bytes, or null while no Lua environment runs.</summary>
    public required double? LuaHeapBytes { get; init; }

    /// <summary>The most the Lua heap may hold, in bytes, or null when it has no limit.</summary>
    public double? LuaLimitBytes { get; init; }

    public required int SceneObjects { get; init; }

    public required int Loaders { get; init; }

    public required int DrawItems { get; init; }

    /// <summary>In a window, the second's frames drawn and those skipped because nothing changed on screen.</summary>
    public (int Drawn, int Skipped)? WindowFrames { get; init; }

    public double FrameMilliseconds => StageMilliseconds.Sum();

    /// <summary>The headless per-second line.</summary>
    public string Describe() =>
        string.Create(CultureInfo.InvariantCulture, $"Zorbit player: stats: {FramesPerSecond:F1} fps, frame {FrameMilliseconds:F2} ms ({Stages(", ")}), ")
        + $"{StatsText.Bytes(AllocatedBytesPerFrame)} allocated a frame, Lua heap {LuaHeap()}, {SceneObjects} scene objects, {Loaders} loaders, {DrawItems} draw items{WindowLine(", ")}.";

    /// <summary>The overlay's text, a few short lines.</summary>
    public string Overlay() =>
        string.Create(CultureInfo.InvariantCulture, $"{FramesPerSecond:F0} fps  {FrameMilliseconds:F2} ms\n{Stages("\n")}\n")
        + $"alloc {StatsText.Bytes(AllocatedBytesPerFrame)}/frame\nLua {LuaHeap()}\n{SceneObjects} objects  {Loaders} loaders\n{DrawItems} draw items{WindowLine("\n")}";

    string Stages(string separator) =>
        string.Join(separator, s_phases.Select(p => string.Create(CultureInfo.InvariantCulture, $"{StatsText.StageName(p)} {StageMilliseconds[(int)p]:F2}")));

    string WindowLine(string separator) => WindowFrames is { } frames ? $"{separator}{frames.Drawn} drawn, {frames.Skipped} skipped" : "";

    string LuaHeap() => LuaHeapBytes is not { } bytes
        ? "not started"
        : StatsText.Bytes(bytes) + (LuaLimitBytes is { } limit ? " of " + StatsText.Bytes(limit) : " (no limit)");
}
