using SkiaSharp;

namespace Zorbit.Player.Tests;

/// <summary>Screenshots of Star Match's screens: a copy for people to look at, and the colours the checks read.</summary>
internal static class StarMatchShots
{
    /// <summary>Copies a screenshot to the folder named by ZORBIT_SHOTS, when set, under <paramref name="name"/>.</summary>
    public static void Keep(string shot, string name)
    {
        if (Environment.GetEnvironmentVariable("ZORBIT_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.Copy(shot, Path.Combine(folder, name + Path.GetExtension(shot)), overwrite: true);
        }
    }

    /// <summary>The gold of a lit star.</summary>
    public static bool IsGold(SKColor c) => c.Red > 220 && c.Green > 170 && c.Blue < 110;
}
