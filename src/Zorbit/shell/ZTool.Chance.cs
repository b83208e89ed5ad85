namespace Zorbit;

public static partial class ZTool
{
    // 2^24 steps: every step is a distinct float, and both ends can be drawn.
    const int RandomSteps = 1 << 24;

    /// <summary>True with a chance of <paramref name="chancePercent"/> in 100: a draw from 0 to 100 (both included) is at most it.</summary>
    public static bool Probability(float chancePercent) => RandomRange(0f, 100f) <= chancePercent;

    /// <summary>True with a chance of <paramref name="chancePercent"/> in 100: a whole number from 1 to 100 is at most it (0 never, 100 always).</summary>
    public static bool Probability(byte chancePercent) => Random.Shared.Next(1, 101) <= chancePercent;

    /// <summary>A uniformly random float between <paramref name="from"/> and <paramref name="to"/>, both ends included.</summary>
    static float RandomRange(float from, float to) => from + (to - from) * (Random.Shared.Next(RandomSteps + 1) / (float)RandomSteps);
}
