namespace Orvex;

/// <summary>
/// What an emulated camera sees: the scene in front of the lens, asked for once a frame by every playing
/// <see cref="CameraTexture"/> of its device. The scene goes on whether or not a camera looks at it.
/// </summary>
public interface ICameraSource
{
    /// <summary>
    /// The picture in view at <paramref name="time"/> (seconds of unscaled game time), upright, or null when
    /// there is nothing to see. Return the same object while the picture stays the same: cameras copy a
    /// picture only when it is a different object from the last one they showed.
    /// </summary>
    ScreenImage? View(double time);
}
