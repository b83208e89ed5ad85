using System.IO.Compression;
using System.Text;

/// <summary>
/// The text codec of QR payloads: any text becomes a short printable string (UTF-8, zlib at the highest
/// level, Base64 with padding) and back.
/// </summary>
public static class ZipCode
{
    const int QuotedLength = 64;

    /// <summary>
    /// The most UTF-8 bytes a packed text holds: 4 MiB. One QR code carries at most 2,953 bytes, which unpack to
    /// about 2.3 MB at the very most, so every code that can be scanned fits; larger texts are refused both ways.
    /// </summary>
    public const int MaxTextBytes = 4 * 1024 * 1024;

    // The deflater writes nothing at all for no bytes; this is zlib's own stream of the empty text.
    const string EmptyText = "eNoDAAAAAAE=";

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Packs <paramref name="str"/>: its UTF-8 bytes deflated as a zlib stream, as Base64 text.</summary>
    /// <exception cref="ArgumentException">
    /// The text holds half of a surrogate pair, which UTF-8 cannot carry, or more than <see cref="MaxTextBytes"/> bytes of UTF-8.
    /// </exception>
    public static string Encode(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        byte[] bytes;
        try
        {
            bytes = StrictUtf8.GetBytes(str);
        }
        catch (EncoderFallbackException ex)
        {
            // Replacing it would unpack as a different text.
            throw new ArgumentException($"The text '{Quote(str)}' holds half of a surrogate pair at index {ex.Index}; only whole characters can be packed.", nameof(str), ex);
        }
        if (bytes.Length > MaxTextBytes)
        {
            throw new ArgumentException($"The text '{Quote(str)}' is {bytes.Length} bytes of UTF-8; a packed text holds at most {MaxTextBytes}.", nameof(str));
        }
        if (bytes.Length == 0)
        {
            return EmptyText;
        }
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(bytes);
        }
        return Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
    }

    /// <summary>Unpacks a text made by <see cref="Encode"/>.</summary>
    /// <exception cref="FormatException">
    /// The text is not Base64, its bytes are not exactly one whole zlib stream (a preset dictionary, bytes after
    /// its end, a checksum that does not match), it unpacks to more than <see cref="MaxTextBytes"/> bytes, or what
    /// it holds is not UTF-8 text.
    /// </exception>
    public static string Decode(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        byte[] packed = FromBase64(str, "packed text");
        byte[] text;
        try
        {
            text = ZlibStreamReader.Inflate(packed, MaxTextBytes);
        }
        catch (FormatException ex)
        {
            throw new FormatException($"The packed text '{Quote(str)}' {ex.Message}.", ex);
        }
        try
        {
            return StrictUtf8.GetString(text);
        }
        catch (DecoderFallbackException ex)
        {
            throw new FormatException($"The packed text '{Quote(str)}' does not hold UTF-8 text.", ex);
        }
    }

    /// <summary>The bytes of Base64 text; the error names the text as <paramref name="what"/>.</summary>
    internal static byte[] FromBase64(string text, string what)
    {
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new FormatException($"The {what} '{Quote(text)}' is not Base64.");
        }
    }

    /// <summary><paramref name="text"/> as an error message quotes it: long texts cut with their length.</summary>
    internal static string Quote(string text) =>
        text.Length <= QuotedLength ? text : $"{text[..QuotedLength]}… ({text.Length} characters)";
}
