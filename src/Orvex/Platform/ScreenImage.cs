using System.Runtime.InteropServices;
using SkiaSharp;

namespace Orvex;

/// <summary>
/// A picture of the screen: width, height and pixels, four bytes each (red, green, blue, alpha), rows
/// from the top of the screen down, as image files store them.
/// </summary>
public sealed class ScreenImage
{
    readonly byte[] _pixels;

    /// <summary>Wraps <paramref name="rgba"/> (not copied), rows from the top down.</summary>
    public ScreenImage(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.LongLength != (long)width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes given for a {width}x{height} RGBA image, which needs {(long)width * height * 4}.", nameof(rgba));
        }
        Width = width;
        Height = height;
        _pixels = rgba;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels, rows from the top down, RGBA.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>The colour at column <paramref name="x"/>, row <paramref name="y"/> counted from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"The pixel ({x}, {y}) lies outside the {Width}x{Height} image.");
        }
        int i = (y * Width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>The image as the bytes of a PNG file.</summary>
    public byte[] EncodePng()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        GCHandle pin = GCHandle.Alloc(_pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, pin.AddrOfPinnedObject(), Width * 4);
            using SKData png = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException($"The {Width}x{Height} image could not be encoded as PNG.");
            return png.ToArray();
        }
        finally
        {
            pin.Free();
        }
    }

    /// <summary>Reads a PNG (or JPEG) file's bytes into an image.</summary>
    /// <exception cref="InvalidDataException">The bytes are not an image file.</exception>
    public static ScreenImage DecodeFile(ReadOnlySpan<byte> file)
    {
        // Skia raises on bytes no codec knows instead of answering null, so the codec is asked first.
        using SKData data = SKData.CreateCopy(file);
        using SKCodec? codec = SKCodec.Create(data);
        using SKBitmap? decoded = codec is null ? null : SKBitmap.Decode(codec);
        if (decoded is null)
        {
            throw new InvalidDataException($"The {file.Length} bytes given are not an image file.");
        }
        byte[] rgba = ReadRgba(decoded) ?? throw new InvalidDataException($"The {decoded.Width}x{decoded.Height} image could not be converted to RGBA.");
        return new ScreenImage(decoded.Width, decoded.Height, rgba);
    }

    /// <summary>Copies a bitmap's pixels as straight (not premultiplied) RGBA, or null when Skia cannot convert them.</summary>
    internal static byte[]? ReadRgba(SKBitmap bitmap)
    {
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        byte[] rgba = new byte[bitmap.Width * bitmap.Height * 4];
        GCHandle pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using SKPixmap pixels = bitmap.PeekPixels();
            return pixels.ReadPixels(info, pin.AddrOfPinnedObject(), info.RowBytes, 0, 0) ? rgba : null;
        }
        finally
        {
            pin.Free();
        }
    }
}
