namespace Orvex;

/// <summary>
/// Yielded from a frame task: resume in the first frame in which <see cref="Seconds"/> of game time
/// (scaled by <see cref="Time.TimeScale"/>) have passed since the yield, and never before the next frame.
/// </summary>
public sealed class WaitForSeconds
{
    /// <summary>Waits <paramref name="seconds"/> seconds of game time.</summary>
    public WaitForSeconds(float seconds)
    {
        if (float.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "The wait must be a number of seconds.");
        }
        Seconds = seconds;
    }

    /// <summary>The game time to wait, in seconds.</summary>
    public float Seconds { get; }
}
