namespace Orvex;

/// <summary>
/// A two-dimensional image: width, height, pixel format and its pixels. Pixels are kept in memory and can
/// be read and written; <see cref="Apply"/> tells renderers that the pixels changed.
/// </summary>
/// <remarks>
/// Rows run from the bottom of the image to the top (y grows upward, as rectangles and sprites measure
/// it); within a row pixels run left to right, four bytes each (red, green, blue, alpha).
/// A texture loaded from a bundle that stores its pixels uncompressed reads them from the bundle's bytes
/// until it is first written, so loading does not copy them.
/// </remarks>
public sealed class Texture2D : EngineObject, IRestoredAsset, IByteFieldViews
{
    /// <summary>The largest width or height a texture may have.</summary>
    public const int MaxSize = 16384;

    [SerializeField] int _width;
    [SerializeField] int _height;
    [SerializeField] TextureFormat _format = TextureFormat.RGBA32;
    [SerializeField] byte[]? _pixels = [];

    /// <summary>
    /// While <see cref="_pixels"/> is null, the pixels as they lie in the bytes of the bundle the texture was
    /// loaded from; the first write copies them, since those bytes are not the texture's to change.
    /// </summary>
    ReadOnlyMemory<byte> _bundlePixels;

    /// <summary>Whether every pixel is opaque: unknown until asked, forgotten on every write.</summary>
    bool? _opaque;

    Texture2D()
    {
    }

    /// <summary>Creates a texture of the given size with every pixel transparent black.</summary>
    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        CheckSize(width, height);
        if (format != TextureFormat.RGBA32)
        {
            throw new ArgumentOutOfRangeException(nameof(format), format, "Textures are stored as RGBA32.");
        }
        _width = width;
        _height = height;
        _format = format;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>Width in pixels.</summary>
    public int Width => _width;

    /// <summary>Height in pixels.</summary>
    public int Height => _height;

    /// <summary>The pixel format.</summary>
    public TextureFormat Format => _format;

    /// <summary>The name of the pixel format, such as "RGBA32".</summary>
    public string FormatName => _format.ToString();

    /// <summary>
    /// Counts the calls of <see cref="Apply"/>. A renderer that keeps a copy of the pixels on the graphics
    /// device compares it with the number it uploaded and uploads again when it differs.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>
    /// True when every pixel's alpha is 255, so the texture hides whatever lies beneath it. Read once and
    /// kept until the pixels are written again.
    /// </summary>
    public bool IsOpaque => _opaque ??= AllOpaque(Pixels);

    /// <summary>The colour of the pixel at column <paramref name="x"/>, row <paramref name="y"/> (row 0 at the bottom).</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        ReadOnlySpan<byte> pixels = Pixels;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Sets the pixel at column <paramref name="x"/>, row <paramref name="y"/>; channels are clamped to 0..1. Call <see cref="Apply"/> when done.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        byte[] pixels = OwnPixels();
        _opaque = null;
        pixels[i] = ToByte(color.R);
        pixels[i + 1] = ToByte(color.G);
        pixels[i + 2] = ToByte(color.B);
        pixels[i + 3] = ToByte(color.A);
    }

    /// <summary>All pixels as a read-only view: rows bottom to top, four bytes (RGBA) per pixel.</summary>
    public ReadOnlySpan<byte> GetPixelData() => Pixels;

    /// <summary>Replaces all pixels with <paramref name="rgba"/>, laid out as <see cref="GetPixelData"/> returns them. Call <see cref="Apply"/> when done.</summary>
    public void SetPixelData(ReadOnlySpan<byte> rgba)
    {
        int size = Pixels.Length;
        if (rgba.Length != size)
        {
            throw new ArgumentException($"{rgba.Length} bytes given for a {_width}x{_height} RGBA32 texture, which needs {size}.", nameof(rgba));
        }
        if (_pixels is null)
        {
            // Every pixel is replaced, so the bundle's bytes need not be copied first.
            _pixels = GC.AllocateUninitializedArray<byte>(size);
            _bundlePixels = default;
        }
        _opaque = null;
        rgba.CopyTo(_pixels);
    }

    /// <summary>
    /// Replaces the block of <paramref name="width"/> × <paramref name="height"/> pixels whose lower-left
    /// pixel is at column <paramref name="x"/>, row <paramref name="y"/> with <paramref name="rgba"/> (rows
    /// bottom to top, four bytes per pixel). Call <see cref="Apply"/> when done.
    /// </summary>
    public void SetPixelData(int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > _width || y + height > _height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"The block at ({x}, {y}) of {width}x{height} pixels does not lie inside the {_width}x{_height} texture '{Name}'.");
        }
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes given for a block of {width}x{height} pixels, which needs {width * height * 4}.", nameof(rgba));
        }
        int row = width * 4;
        byte[] pixels = OwnPixels();
        _opaque = null;
        for (int r = 0; r < height; r++)
        {
            rgba.Slice(r * row, row).CopyTo(pixels.AsSpan(((y + r) * _width + x) * 4, row));
        }
    }

    /// <summary>
    /// Gives the texture a new size, every pixel transparent black, keeping the object (and whatever shows
    /// it). Call <see cref="Apply"/> once the new pixels are in.
    /// </summary>
    public void Reinitialize(int width, int height)
    {
        CheckSize(width, height);
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
        _bundlePixels = default;
        _opaque = null;
    }

    /// <summary>Marks the pixels as changed so that renderers upload them again (<see cref="Version"/> goes up by one).</summary>
    public void Apply() => Version++;

    void IRestoredAsset.OnRestored()
    {
        if (_width < 1 || _height < 1 || _width > MaxSize || _height > MaxSize)
        {
            throw new InvalidDataException($"The texture '{Name}' has the size {_width}x{_height}; sizes run from 1 to {MaxSize}.");
        }
        if (_format != TextureFormat.RGBA32)
        {
            throw new InvalidDataException($"The texture '{Name}' has the unknown pixel format {(int)_format}.");
        }
        if (Pixels.Length != _width * _height * 4)
        {
            throw new InvalidDataException($"The texture '{Name}' ({_width}x{_height}) holds {Pixels.Length} bytes of pixels instead of {_width * _height * 4}.");
        }
    }

    bool IByteFieldViews.TryView(string field, ReadOnlyMemory<byte> bytes)
    {
        if (field != nameof(_pixels))
        {
            return false;
        }
        _pixels = null;
        _bundlePixels = bytes;
        _opaque = null;
        return true;
    }

    void IByteFieldViews.OwnField(string field)
    {
        if (field == nameof(_pixels) && _pixels is null && !_bundlePixels.IsEmpty)
        {
            OwnPixels();
        }
    }

    ReadOnlySpan<byte> Pixels => _pixels is null ? _bundlePixels.Span : _pixels;

    byte[] OwnPixels()
    {
        if (_pixels is null)
        {
            _pixels = _bundlePixels.ToArray();
            _bundlePixels = default;
        }
        return _pixels;
    }

    static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        ReadOnlySpan<uint> pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        // Alpha is the fourth byte of each pixel, the high byte of the word read on a little-endian machine.
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        foreach (uint pixel in pixels)
        {
            if ((pixel & alpha) != alpha)
            {
                return false;
            }
        }
        return true;
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"The pixel ({x}, {y}) lies outside the {_width}x{_height} texture '{Name}'.");
        }
        return (y * _width + x) * 4;
    }

    static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    static void CheckSize(int width, int height)
    {
        if (width < 1 || width > MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, $"A texture is 1 to {MaxSize} pixels wide.");
        }
        if (height < 1 || height > MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, $"A texture is 1 to {MaxSize} pixels high.");
        }
    }
}
