using System.Xml;
using Orvex;
using SkiaSharp;
using Svg.Skia;

namespace Zorbit.Pack;

/// <summary>
/// Turns PNG files and SVG drawings into pixels. SVG is read without document types and may refer only
/// to its own elements ("#id") and to embedded data, so a drawing cannot pull in other files.
/// </summary>
internal static class ImageDecoder
{
    static readonly object s_svgGate = new();

    /// <summary>The pixels of the image <paramref name="file"/> (product path) read from <paramref name="bytes"/>, SVG drawn at <paramref name="scale"/>.</summary>
    public static RgbaImage Decode(string file, byte[] bytes, float scale = 1f)
    {
        return Path.GetExtension(file).Equals(".svg", StringComparison.OrdinalIgnoreCase)
            ? Rasterize(file, bytes, scale)
            : DecodePng(file, bytes);
    }

    static RgbaImage DecodePng(string file, byte[] bytes)
    {
        using SKImage? image = SKImage.FromEncodedData(bytes);
        if (image is null || !bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']))
        {
            throw new SourceFault(new PackError(file, 0, 0, "is not a PNG image"));
        }
        CheckSize(file, image.Width, image.Height);
        return ReadPixels(image);
    }

    static RgbaImage Rasterize(string file, byte[] bytes, float scale)
    {
        CheckReferences(file, bytes);
        SKPicture? picture;
        lock (s_svgGate)
        {
            using var svg = new SKSvg();
            try
            {
                using XmlReader reader = SafeReader(bytes);
                picture = svg.Load(reader);
            }
            catch (XmlException ex)
            {
                throw new SourceFault(new PackError(file, ex.LineNumber, ex.LinePosition, $"malformed SVG: {ex.Message}"));
            }
            catch (Exception ex) when (ex is not SourceFault)
            {
                throw new SourceFault(new PackError(file, 0, 0, $"the SVG drawing cannot be read: {ex.Message}"));
            }
            picture = picture is null ? null : Copy(picture);
        }
        if (picture is null)
        {
            throw new SourceFault(new PackError(file, 0, 0, "holds no SVG drawing"));
        }
        using (picture)
        {
            SKRect bounds = picture.CullRect;
            int width = (int)Math.Ceiling(bounds.Width * scale - 0.001);
            int height = (int)Math.Ceiling(bounds.Height * scale - 0.001);
            if (width < 1 || height < 1)
            {
                throw new SourceFault(new PackError(file, 0, 0, $"the drawing is {bounds.Width}x{bounds.Height} at scale {scale}, which makes no pixels; give the svg a width and a height"));
            }
            CheckSize(file, width, height);
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using SKSurface surface = SKSurface.Create(info);
            SKCanvas canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
            using SKImage image = surface.Snapshot();
            return ReadPixels(image);
        }
    }

    /// <summary>Re-records a picture so that it outlives the drawing it came from.</summary>
    static SKPicture Copy(SKPicture picture)
    {
        using var recorder = new SKPictureRecorder();
        SKCanvas canvas = recorder.BeginRecording(picture.CullRect);
        canvas.DrawPicture(picture);
        return recorder.EndRecording();
    }

    static RgbaImage ReadPixels(SKImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        byte[] pixels = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                if (!image.ReadPixels(info, (IntPtr)p, info.RowBytes, 0, 0))
                {
                    throw new InvalidOperationException("The decoded image could not be read back.");
                }
            }
        }
        return new RgbaImage(image.Width, image.Height, pixels);
    }

    static void CheckSize(string file, int width, int height)
    {
        if (width > Texture2D.MaxSize || height > Texture2D.MaxSize)
        {
            throw new SourceFault(new PackError(file, 0, 0, $"the image is {width}x{height}; textures are at most {Texture2D.MaxSize} pixels on a side"));
        }
    }

    static XmlReader SafeReader(byte[] bytes) => XmlReader.Create(new MemoryStream(bytes), new XmlReaderSettings
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    });

    /// <summary>Refuses document types and links to anything but the drawing's own elements and embedded data.</summary>
    static void CheckReferences(string file, byte[] bytes)
    {
        using XmlReader reader = SafeReader(bytes);
        var lines = (IXmlLineInfo)reader;
        try
        {
            while (reader.Read())
            {
                if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA)
                {
                    CheckUrls(file, lines, reader.Value);
                    continue;
                }
                if (reader.NodeType != XmlNodeType.Element || !reader.MoveToFirstAttribute())
                {
                    continue;
                }
                do
                {
                    if (reader.LocalName is "href" or "src")
                    {
                        CheckTarget(file, lines, reader.Value);
                    }
                    CheckUrls(file, lines, reader.Value);
                }
                while (reader.MoveToNextAttribute());
            }
        }
        catch (XmlException ex)
        {
            (int line, int column) = ex.LineNumber > 0 ? (ex.LineNumber, ex.LinePosition) : (Math.Max(lines.LineNumber, 1), lines.LinePosition);
            throw new SourceFault(new PackError(file, line, column, $"malformed SVG: {ex.Message}"));
        }
    }

    /// <summary>Checks every url(...) of a style or attribute value, and every @import of a style sheet.</summary>
    static void CheckUrls(string file, IXmlLineInfo lines, string text)
    {
        if (text.Contains("@import", StringComparison.OrdinalIgnoreCase))
        {
            throw new SourceFault(new PackError(file, lines.LineNumber, lines.LinePosition, "the drawing imports a style sheet; an SVG cannot reach other files"));
        }
        for (int at = text.IndexOf("url(", StringComparison.OrdinalIgnoreCase); at >= 0; at = text.IndexOf("url(", at + 4, StringComparison.OrdinalIgnoreCase))
        {
            int end = text.IndexOf(')', at);
            CheckTarget(file, lines, (end < 0 ? text[(at + 4)..] : text[(at + 4)..end]).Trim().Trim('"', '\''));
        }
    }

    static void CheckTarget(string file, IXmlLineInfo lines, string target)
    {
        target = target.Trim();
        if (!target.StartsWith('#') && !target.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
        {
            throw new SourceFault(new PackError(file, lines.LineNumber, lines.LinePosition,
                $"the drawing links to '{target}'; an SVG may only link to its own elements (#id) or embed data (data:), so it cannot reach other files"));
        }
    }
}
