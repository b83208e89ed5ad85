namespace Orvex;

/// <summary>How the pixels of a texture are stored.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes per pixel: red, green, blue, alpha.</summary>
    RGBA32 = 4,
}
