/*
 * Produces 8-bit RGBA pixels with unpremultiplied alpha from image bytes; the .svg extension
 * selects the drawing path and anything else must be a PNG. A PNG is decoded straight into the
 * result array. A drawing is checked, loaded and copied under a process-wide lock, then drawn at
 * the wanted scale on a surface of its own and read back. Both paths call CheckSize before they
 * allocate pixels, so an oversized header or drawing is refused early. Bad input is raised as a
 * SourceFault, with a line and column where the XML reader gives them.
 */
using System.Xml;
using Orvex;
using SkiaSharp;
using Svg.Skia;

namespace Zorbit.Pack;

/// <summary>
/// Turns PNG files and SVG drawings into pixels. A drawing is checked first (<see cref="SvgCheck"/>), so it
/// cannot pull in other files or run away.
/// </summary>
internal static class ImageDecoder
{
    /// <summary>
    /// Lets one thread at a time load and copy a drawing; the rasterising afterwards runs outside
    /// the lock.
    /// </summary>
    static readonly object s_svgGate = new();

    /// <summary>The pixels of the image <paramref name="file"/> (product path) read from <paramref name="bytes"/>, SVG drawn at <paramref name="scale"/>.</summary>
    public static RgbaImage Decode(string file, byte[] bytes, float scale = 1f)
    {
        return Path.GetExtension(file).Equals(".svg", StringComparison.OrdinalIgnoreCase)
            ? Rasterize(file, bytes, scale)
            : DecodePng(file, bytes);
    }

    /// <summary>Decodes a PNG file after checking the size its header declares; data that ends early or is damaged is a fault, not missing pixels.</summary>
    static RgbaImage DecodePng(string file, byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            throw new SourceFault(new PackError(file, 0, 0, "is empty, not a PNG image"));
        }
        using SKData data = SKData.CreateCopy(bytes);
        using SKCodec? codec = SKCodec.Create(data);
        // The codec recognises formats by content, so a JPEG renamed to .png opens here and has to
        // be refused by its format.
        if (codec is null || codec.EncodedFormat != SKEncodedImageFormat.Png)
        {
            throw new SourceFault(new PackError(file, 0, 0, $"is not a PNG image ({bytes.Length} bytes that a PNG decoder does not take)"));
        }
        int width = codec.Info.Width, height = codec.Info.Height;
        CheckSize(file, 0, 0, width, height);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        byte[] pixels = new byte[info.BytesSize];
        SKCodecResult result;
        unsafe
        {
            // The native decoder writes through a raw address, so the array must stay pinned until
            // GetPixels returns.
            fixed (byte* p = pixels)
            {
                result = codec.GetPixels(info, (IntPtr)p);
            }
        }
        // Anything but full success is a fault, even though the array may already hold some rows.
        // Input that ends early gets its own message.
        return result == SKCodecResult.Success
            ? new RgbaImage(width, height, pixels)
            : throw new SourceFault(new PackError(file, 0, 0, result == SKCodecResult.IncompleteInput
                ? $"the PNG image of {width}x{height} ends before its last pixel ({bytes.Length} bytes); the file is cut short"
                : $"the PNG image of {width}x{height} cannot be decoded ({result}); the file is damaged"));
    }

    static RgbaImage Rasterize(string file, byte[] bytes, float scale)
    {
        // Has to run before the drawing library sees the bytes; a fault it raises goes straight to
        // the caller.
        SvgCheck.Run(file, bytes);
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
            // Copied while the lock is held and before svg is disposed at the end of this block,
            // because the loaded picture belongs to svg.
            picture = picture is null ? null : Copy(picture);
        }
        if (picture is null)
        {
            throw new SourceFault(new PackError(file, 0, 0, "holds no SVG drawing"));
        }
        using (picture)
        {
            SKRect bounds = picture.CullRect;
            // Rounds up so that a partly covered last pixel is kept, with a little slack for float
            // error: 100.0001 gives 100, while 100.2 gives 101.
            int width = (int)Math.Ceiling(bounds.Width * scale - 0.001);
            int height = (int)Math.Ceiling(bounds.Height * scale - 0.001);
            if (width < 1 || height < 1)
            {
                throw new SourceFault(new PackError(file, 0, 0, $"the drawing is {bounds.Width}x{bounds.Height} at scale {scale}, which makes no pixels; give the svg a width and a height"));
            }
            CheckSize(file, 0, 0, width, height);
            // Drawing surfaces blend in premultiplied alpha; ReadPixels converts the result
            // afterwards.
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using SKSurface surface = SKSurface.Create(info);
            SKCanvas canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            // Called after Scale, yet applied to the points first. With Left = 10 and scale 2, x =
            // 15 lands on (15 - 10) * 2 = 10, so the drawing's corner falls on pixel 0.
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
        // Asking for unpremultiplied alpha makes the library convert: half-transparent red held as
        // 128, 0, 0, 128 is returned as 255, 0, 0, 128.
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

    /// <summary>Refuses <paramref name="what"/> of <paramref name="width"/> x <paramref name="height"/> pixels when a side is beyond the texture size.</summary>
    public static void CheckSize(string file, int line, int column, int width, int height, string what = "the image")
    {
        // Each side is compared alone, and a side of exactly the maximum passes.
        if (width > Texture2D.MaxSize || height > Texture2D.MaxSize)
        {
            throw new SourceFault(new PackError(file, line, column, $"{what} is {width}x{height}; textures are at most {Texture2D.MaxSize} pixels on a side"));
        }
    }

    /// <summary>
    /// A document type declaration makes the reader throw an XmlException, which Rasterize reports
    /// with its position; without a resolver, no external resource is fetched.
    /// </summary>
    public static XmlReader SafeReader(byte[] bytes) => XmlReader.Create(new MemoryStream(bytes), new XmlReaderSettings
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    });
}
