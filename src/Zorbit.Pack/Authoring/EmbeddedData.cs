using System.Text;
using SkiaSharp;

namespace Zorbit.Pack;

/// <summary>What a <c>data:</c> link of a drawing holds: another drawing (its bytes), or a picture (its size, read from its header).</summary>
internal readonly record struct Embedded(byte[]? Drawing, SKSizeI? Picture);

/// <summary>
/// Opens the content of <c>data:[type][;base64],payload</c> links. A payload that is neither a picture the
/// image decoder reads nor XML is refused, as is one that is not valid base64 or percent-encoding.
/// </summary>
internal static class EmbeddedData
{
    /// <summary>The content of <paramref name="link"/>; a drawing is refused unless <paramref name="drawingAllowed"/>. Faults raise a <see cref="FormatException"/> that says what is wrong.</summary>
    public static Embedded Read(string link, bool drawingAllowed)
    {
        int comma = link.IndexOf(',');
        if (comma < 0)
        {
            throw new FormatException("the embedded data has no ',' before its content (data:TYPE;base64,CONTENT)");
        }
        string[] header = link[5..comma].Split(';', StringSplitOptions.TrimEntries);
        bool base64 = header.Skip(1).Any(static p => p.Equals("base64", StringComparison.OrdinalIgnoreCase));
        byte[] payload = base64 ? FromBase64(link.AsSpan(comma + 1)) : FromPercents(link.AsSpan(comma + 1));
        if (SizeOfPicture(payload) is { } size)
        {
            return new Embedded(null, size);
        }
        if (header[0].Equals("image/svg+xml", StringComparison.OrdinalIgnoreCase) || LooksLikeXml(payload))
        {
            return drawingAllowed
                ? new Embedded(payload, null)
                : throw new FormatException($"the embedded drawing holds drawings {SvgCheck.MaxEmbedding + 1} deep; drawings embed others at most {SvgCheck.MaxEmbedding} deep");
        }
        string type = header[0].Length == 0 ? "no type" : $"the type '{header[0]}'";
        throw new FormatException($"the embedded data ({type}, {payload.Length} bytes) is neither a picture that can be decoded nor an SVG drawing");
    }

    /// <summary>The size a picture's header declares, without decoding its pixels; null when it is no picture.</summary>
    static SKSizeI? SizeOfPicture(byte[] payload)
    {
        if (payload.Length == 0)
        {
            return null;
        }
        using SKData data = SKData.CreateCopy(payload);
        using SKCodec? codec = SKCodec.Create(data);
        return codec is null ? null : new SKSizeI(codec.Info.Width, codec.Info.Height);
    }

    static bool LooksLikeXml(byte[] payload)
    {
        ReadOnlySpan<byte> text = payload.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? payload.AsSpan(3) : payload;
        return text.TrimStart(" \t\r\n"u8).StartsWith("<"u8);
    }

    static byte[] FromBase64(ReadOnlySpan<char> text)
    {
        string written = text.ToString();
        try
        {
            // White space between the characters is allowed, as in any base64 text.
            return Convert.FromBase64String(written.Contains('%') ? Uri.UnescapeDataString(written) : written);
        }
        catch (FormatException)
        {
            throw new FormatException($"the embedded data is marked base64 but is not valid base64 ({written.Length} characters)");
        }
    }

    /// <summary>Percent-escapes as bytes, every other character as its UTF-8.</summary>
    static byte[] FromPercents(ReadOnlySpan<char> text)
    {
        var bytes = new List<byte>(text.Length);
        Span<byte> utf8 = stackalloc byte[4];
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '%')
            {
                if (i + 2 >= text.Length || !byte.TryParse(text.Slice(i + 1, 2), System.Globalization.NumberStyles.HexNumber, null, out byte value))
                {
                    string escape = text.Slice(i, Math.Min(3, text.Length - i)).ToString();
                    throw new FormatException($"the embedded data holds '{escape}', which is no percent escape (%XX)");
                }
                bytes.Add(value);
                i += 2;
                continue;
            }
            int length = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? 2 : 1;
            int written = Encoding.UTF8.GetBytes(text.Slice(i, length), utf8);
            for (int b = 0; b < written; b++)
            {
                bytes.Add(utf8[b]);
            }
            i += length - 1;
        }
        return bytes.ToArray();
    }
}
