using System.Text;
using SkiaSharp;

namespace Zorbit.Pack;

/// <summary>What a <c>data:</c> link of a drawing holds: another drawing (its bytes), or a picture (its size, read from its header).</summary>
internal readonly record struct Embedded(byte[]? Drawing, SKSizeI? Picture);

/// <summary>
/// Opens the content of <c>data:[type][;base64],content</c> links as the drawing library reads them: the
/// type image/svg+xml is a drawing, any other a picture; base64 content is decoded, other content is taken
/// as it is written. Content that the library would not read (and would draw as a grey box) is refused.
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
        string content = link[(comma + 1)..];
        byte[] payload = base64 ? FromBase64(content) : Encoding.UTF8.GetBytes(content);
        if (header[0].Equals("image/svg+xml", StringComparison.OrdinalIgnoreCase))
        {
            if (!drawingAllowed)
            {
                throw new FormatException($"the embedded drawing holds drawings {SvgCheck.MaxEmbedding + 1} deep; drawings embed others at most {SvgCheck.MaxEmbedding} deep");
            }
            if (!base64 && !content.TrimStart().StartsWith('<') && content.Contains('%'))
            {
                throw new FormatException("the embedded drawing is percent-encoded, which is not decoded; embed it as base64 (data:image/svg+xml;base64,...) or as plain text");
            }
            return new Embedded(payload, null);
        }
        if (SizeOfPicture(payload) is { } size)
        {
            return new Embedded(null, size);
        }
        string type = header[0].Length == 0 ? "no type" : $"the type '{header[0]}'";
        throw new FormatException($"the embedded data ({type}, {payload.Length} bytes) is no picture that can be decoded; a drawing takes the type image/svg+xml");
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

    static byte[] FromBase64(string content)
    {
        try
        {
            // White space between the characters is allowed, as in any base64 text.
            return Convert.FromBase64String(content);
        }
        catch (FormatException)
        {
            throw new FormatException($"the embedded data is marked base64 but is not valid base64 ({content.Length} characters)");
        }
    }
}
