namespace Orvex;

/// <summary>
/// A camera of the emulated device: its name, which way it faces, where its pictures come from, and how
/// its sensor is mounted. The host lists the device's cameras in <see cref="EngineOptions.Cameras"/>;
/// <see cref="CameraTexture.Devices"/> gives them to the game.
/// </summary>
public sealed class CameraDevice
{
    /// <summary>Describes a camera whose pictures come from <paramref name="source"/>.</summary>
    /// <param name="name">The name the camera is opened by; unique on a device.</param>
    /// <param name="isFrontFacing">True for the camera on the screen's side.</param>
    /// <param name="source">What the camera sees.</param>
    /// <param name="rotationAngle">
    /// How far the sensor is turned: 0, 90, 180 or 270 degrees. Pictures arrive turned that far
    /// counter-clockwise, and <see cref="CameraTexture.VideoRotationAngle"/> reports the angle by which
    /// to turn them clockwise to show them upright.
    /// </param>
    /// <param name="isVerticallyMirrored">True when pictures arrive upside down (see <see cref="CameraTexture.VideoVerticallyMirrored"/>).</param>
    public CameraDevice(string name, bool isFrontFacing, ICameraSource source, int rotationAngle = 0, bool isVerticallyMirrored = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(source);
        if (rotationAngle is not (0 or 90 or 180 or 270))
        {
            throw new ArgumentOutOfRangeException(nameof(rotationAngle), rotationAngle, $"The camera '{name}' can be turned by 0, 90, 180 or 270 degrees.");
        }
        Name = name;
        IsFrontFacing = isFrontFacing;
        Source = source;
        RotationAngle = rotationAngle;
        IsVerticallyMirrored = isVerticallyMirrored;
    }

    /// <summary>The name the camera is opened by.</summary>
    public string Name { get; }

    /// <summary>True for the camera on the screen's side, false for a rear camera.</summary>
    public bool IsFrontFacing { get; }

    /// <summary>What the camera sees.</summary>
    public ICameraSource Source { get; }

    /// <summary>How far the sensor is turned, in degrees: 0, 90, 180 or 270.</summary>
    public int RotationAngle { get; }

    /// <summary>True when pictures arrive upside down.</summary>
    public bool IsVerticallyMirrored { get; }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({(IsFrontFacing ? "front" : "rear")}, {Source})";
}
