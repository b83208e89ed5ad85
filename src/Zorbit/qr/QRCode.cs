using System.Buffers.Binary;
using System.Text;
using Orvex;
using ZXing.QrCode;

/// <summary>
/// QR images and number lists for QR payloads: draws a text as a QR code in one shared texture, and packs a
/// list of numbers from 0 to 65535 into a short printable text and back.
/// </summary>
public static class QRCode
{
    /// <summary>Width and height of <see cref="encoded"/>, in pixels.</summary>
    public const int TextureSize = 256;

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The texture every <see cref="BuildText"/> draws into, made by the first one; null before.</summary>
    public static Texture2D? encoded { get; private set; }

    /// <summary>
    /// Draws <paramref name="textForEncoding"/> as a QR code of <paramref name="width"/> × <paramref name="height"/>
    /// pixels with a margin of one module: black modules on white, four bytes (RGBA) a pixel, rows from the top.
    /// Text is written as UTF-8 and the code says so (its ECI character-set marker), so any QR reader gets every
    /// character back, Chinese and emoji included.
    /// </summary>
    /// <exception cref="ArgumentException">The text is empty, does not fit in a QR code, or the code does not fit in the size.</exception>
    public static byte[] Encode(string textForEncoding, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(textForEncoding);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (textForEncoding.Length == 0)
        {
            throw new ArgumentException("An empty text has no QR code: give at least one character.", nameof(textForEncoding));
        }
        try
        {
            StrictUtf8.GetByteCount(textForEncoding);
        }
        catch (EncoderFallbackException ex)
        {
            // The library would write a replacement character in its place.
            throw new ArgumentException($"The text '{ZipCode.Quote(textForEncoding)}' holds half of a surrogate pair at index {ex.Index}; only whole characters can be drawn.", nameof(textForEncoding), ex);
        }
        ZXing.Common.BitMatrix modules = Modules(textForEncoding, width, height);
        byte[] rgba = new byte[width * height * 4];
        Paint(modules, rgba, bottomUp: false);
        return rgba;
    }

    /// <summary>
    /// Draws the packed form (<see cref="ZipCode.Encode"/>) of <paramref name="strInfo"/> as a QR code into
    /// <see cref="encoded"/> and returns it: the same texture every time, showing the latest text. Drawing
    /// again allocates no pixel buffer: the texture's pixels are painted through one kept for it.
    /// </summary>
    /// <exception cref="ArgumentException">The packed text does not fit in a QR code.</exception>
    public static Texture2D BuildText(string strInfo)
    {
        string packed = ZipCode.Encode(strInfo);
        if (!EngineObject.Exists(encoded))
        {
            encoded = new Texture2D(TextureSize, TextureSize) { Name = "QRCode" };
        }
        ZXing.Common.BitMatrix modules = Modules(packed, encoded.Width, encoded.Height);
        // Texture rows run from the bottom up; the picture's from the top down.
        Paint(modules, s_texturePixels, bottomUp: true);
        encoded.SetPixelData(s_texturePixels);
        encoded.Apply();
        return encoded;
    }

    static readonly byte[] s_texturePixels = new byte[TextureSize * TextureSize * 4];

    static ZXing.Common.BitMatrix Modules(string text, int width, int height)
    {
        var hints = new Dictionary<ZXing.EncodeHintType, object>
        {
            [ZXing.EncodeHintType.MARGIN] = 1,
            [ZXing.EncodeHintType.CHARACTER_SET] = "UTF-8",
        };
        ZXing.Common.BitMatrix modules;
        try
        {
            modules = new QRCodeWriter().encode(text, ZXing.BarcodeFormat.QR_CODE, width, height, hints);
        }
        catch (ZXing.WriterException ex)
        {
            throw new ArgumentException($"The text of {text.Length} characters does not fit in a QR code: {ex.Message}", "textForEncoding", ex);
        }
        if (modules.Width != width || modules.Height != height)
        {
            // The library grows the picture rather than drop modules.
            throw new ArgumentException($"The QR code of this text needs {modules.Width} × {modules.Height} pixels; {width} × {height} were given.", nameof(width));
        }
        return modules;
    }

    /// <summary>Black modules on white, opaque, four bytes a pixel; rows from the top, or from the bottom with <paramref name="bottomUp"/>.</summary>
    static void Paint(ZXing.Common.BitMatrix modules, Span<byte> rgba, bool bottomUp)
    {
        int width = modules.Width;
        int height = modules.Height;
        for (int y = 0; y < height; y++)
        {
            Span<byte> row = rgba.Slice((bottomUp ? height - 1 - y : y) * width * 4, width * 4);
            for (int x = 0; x < width; x++)
            {
                byte shade = modules[x, y] ? (byte)0 : (byte)255;
                Span<byte> pixel = row.Slice(x * 4, 4);
                pixel[0] = shade;
                pixel[1] = shade;
                pixel[2] = shade;
                pixel[3] = 255;
            }
        }
    }

    /// <summary>
    /// Packs <paramref name="count"/> numbers, <paramref name="get"/>(0) to <paramref name="get"/>(count − 1),
    /// as Base64 text of two bytes each, low byte first. Only the low 16 bits of each number are kept, so
    /// numbers from 0 to 65535 come back as they went in.
    /// </summary>
    public static string BuildData(int count, Func<int, int> get)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentNullException.ThrowIfNull(get);
        byte[] bytes = new byte[count * 2];
        for (int i = 0; i < count; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(i * 2), unchecked((ushort)get(i)));
        }
        return Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// Unpacks a text made by <see cref="BuildData"/>: calls <paramref name="set"/>(index, value) for every
    /// number in order, index from 0. A last single byte is not a number and is skipped.
    /// </summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    public static void ReadData(string str, Action<int, int> set)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(set);
        byte[] bytes = ZipCode.FromBase64(str, "number list");
        for (int i = 0; i + 1 < bytes.Length; i += 2)
        {
            set(i / 2, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(i)));
        }
    }
}
