/*
 * Folds two durations per frame, both in seconds, into counts, sums and extremes as they arrive,
 * so a long run needs no more memory than a short one. The means are worked out only when the text
 * is asked for.
 */
namespace Zorbit.Player;

/// <summary>Collects frame steps and the engine's work per frame, and says what they came to.</summary>
internal sealed class FrameSummary
{
    int _count;
    double _stepTotal;
    /// <summary>
    /// Starts at the largest double so that the first sample replaces it; Describe returns early at
    /// zero samples, so this start value is not printed.
    /// </summary>
    double _stepMin = double.MaxValue;
    double _stepMax;
    double _workTotal;
    double _workMax;

    public void Add(double stepSeconds, double workSeconds)
    {
        _count++;
        _stepTotal += stepSeconds;
        _stepMin = Math.Min(_stepMin, stepSeconds);
        _stepMax = Math.Max(_stepMax, stepSeconds);
        _workTotal += workSeconds;
        _workMax = Math.Max(_workMax, workSeconds);
    }

    public string Describe(int frames, double elapsedSeconds)
    {
        if (_count == 0)
        {
            return $"Ran {frames} frame(s) in {elapsedSeconds:F2} s.";
        }
        return $"Ran {frames} frames in {elapsedSeconds:F2} s. Frame time: mean {Ms(_stepTotal / _count)} ms, min {Ms(_stepMin)} ms, max {Ms(_stepMax)} ms. "
            + $"Engine work per frame: mean {Ms(_workTotal / _count)} ms, max {Ms(_workMax)} ms.";
    }

    static string Ms(double seconds) => (seconds * 1000).ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
}
