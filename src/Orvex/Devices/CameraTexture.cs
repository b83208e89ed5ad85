namespace Orvex;

/// <summary>
/// The live picture of one of the device's cameras. Create it for a device of <see cref="Devices"/>, show
/// its <see cref="Texture"/> (in a raw image, say) and <see cref="Play"/> it: from the next frame on, each
/// frame before the behaviours' Update copies what the camera sees into the texture. Pixels arrive as the
/// sensor delivers them: turned by <see cref="VideoRotationAngle"/> and upside down when
/// <see cref="VideoVerticallyMirrored"/>. Until the first picture arrives the texture is 16 × 16 black.
/// </summary>
public sealed class CameraTexture
{
    /// <summary>Width and height of the black picture shown before the first one arrives.</summary>
    public const int PlaceholderSize = 16;

    readonly CameraSystem _system;
    ScreenImage? _shown;

    /// <summary>A stopped camera texture for the device named <paramref name="deviceName"/>.</summary>
    /// <exception cref="ArgumentException">The device has no camera of that name.</exception>
    public CameraTexture(string deviceName)
    {
        ArgumentNullException.ThrowIfNull(deviceName);
        _system = Engine.Require().Cameras;
        Device = _system.Devices.FirstOrDefault(d => d.Name == deviceName)
            ?? throw new ArgumentException($"The device has no camera named '{deviceName}'; its cameras: {Describe(_system.Devices)}.", nameof(deviceName));
        Texture = new Texture2D(PlaceholderSize, PlaceholderSize) { Name = "Camera " + deviceName };
        Texture.SetPixelData(Black(PlaceholderSize, PlaceholderSize));
        Texture.Apply();
    }

    /// <summary>The device's cameras, in the order the device lists them (empty when it has none).</summary>
    public static IReadOnlyList<CameraDevice> Devices => Engine.Require().Cameras.Devices;

    /// <summary>The camera this texture shows.</summary>
    public CameraDevice Device { get; }

    /// <summary>The name of the camera this texture shows.</summary>
    public string DeviceName => Device.Name;

    /// <summary>The texture the pictures go into; the same object for the texture's whole life.</summary>
    public Texture2D Texture { get; }

    /// <summary>Width of the current picture in pixels.</summary>
    public int Width => Texture.Width;

    /// <summary>Height of the current picture in pixels.</summary>
    public int Height => Texture.Height;

    /// <summary>True between <see cref="Play"/> and <see cref="Pause"/> or <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Degrees to turn the picture clockwise to show it upright: 0, 90, 180 or 270.</summary>
    public int VideoRotationAngle => Device.RotationAngle;

    /// <summary>True when the pictures arrive upside down and must be flipped to show upright.</summary>
    public bool VideoVerticallyMirrored => Device.IsVerticallyMirrored;

    /// <summary>True when this frame brought a new picture.</summary>
    public bool DidUpdateThisFrame { get; private set; }

    /// <summary>Starts (or resumes) taking pictures, from the next frame on.</summary>
    public void Play()
    {
        if (!IsPlaying)
        {
            IsPlaying = true;
            _system.Add(this);
        }
    }

    /// <summary>Stops taking pictures and keeps the last one.</summary>
    public void Pause() => Halt();

    /// <summary>Stops taking pictures and lets the camera go; the last picture stays in the texture.</summary>
    public void Stop()
    {
        Halt();
        _shown = null;
    }

    /// <summary>The current picture's pixels: rows from the bottom up, four bytes (RGBA) each, as <see cref="Texture2D.GetPixelData"/>.</summary>
    public ReadOnlySpan<byte> GetPixelData() => Texture.GetPixelData();

    /// <summary>Copies what the camera sees now, when it is a new picture.</summary>
    internal void Capture(double time)
    {
        DidUpdateThisFrame = false;
        if (Device.Source.View(time) is not { } picture || ReferenceEquals(picture, _shown))
        {
            return;
        }
        _shown = picture;
        (int width, int height, byte[] pixels) = CameraFrames.AsDelivered(picture, Device.RotationAngle, Device.IsVerticallyMirrored);
        if (width != Texture.Width || height != Texture.Height)
        {
            Texture.Reinitialize(width, height);
        }
        Texture.SetPixelData(pixels);
        Texture.Apply();
        DidUpdateThisFrame = true;
    }

    void Halt()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            DidUpdateThisFrame = false;
            _system.Remove(this);
        }
    }

    static byte[] Black(int width, int height)
    {
        byte[] pixels = new byte[width * height * 4];
        for (int i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
        }
        return pixels;
    }

    static string Describe(IReadOnlyList<CameraDevice> devices) =>
        devices.Count == 0 ? "none" : string.Join(", ", devices.Select(d => $"'{d.Name}'"));
}
