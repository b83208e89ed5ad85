/*
 * Turns stage values and byte counts into the short texts that StageSeries and StatsReadout put in
 * their lines.
 */
using System.Globalization;
using Orvex;

namespace Zorbit.Player.Stats;

/// <summary>How the stats name the stages and write sizes.</summary>
internal static class StatsText
{
    /// <summary>
    /// Both callers walk all FramePhase values, so a new member needs an arm here or their text
    /// methods throw.
    /// </summary>
    public static string StageName(FramePhase phase) => phase switch
    {
        FramePhase.Scripts => "scripts",
        FramePhase.EngineUpdate => "engine",
        FramePhase.Layout => "layout",
        FramePhase.DrawListBuild => "draw list",
        FramePhase.Present => "raster/submit",
        _ => throw new ArgumentOutOfRangeException(nameof(phase), phase, "No such stage of a frame."),
    };

    /// <summary>
    /// Units step by 1024, in invariant format: 1536 gives "1.5 KB" and 1048576 gives "1.00 MB".
    /// </summary>
    public static string Bytes(double bytes) => bytes switch
    {
        < 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes:F0} B"),
        < 1024 * 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024:F1} KB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024 * 1024):F2} MB"),
    };
}
