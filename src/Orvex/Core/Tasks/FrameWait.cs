namespace Orvex;

/// <summary>
/// A condition a frame task can yield: the task resumes in the frame-task step of the first frame in which
/// <see cref="KeepWaiting"/> is false. It is checked once at the yield (no wait when already false) and
/// then once per frame.
/// </summary>
public abstract class FrameWait
{
    /// <summary>True while the task must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }
}
