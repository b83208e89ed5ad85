namespace Orvex;

/// <summary>
/// Yielded from a frame task: resume at the end of the current frame, after drawing and before
/// end-of-frame destruction. Yielded during the end of a frame, it resumes at the end of the next one.
/// One instance can be shared.
/// </summary>
public sealed class WaitForEndOfFrame
{
}
