using Orvex;
using SkiaSharp;
using ZXing;

namespace Zorbit.Tests.QRCodes;

/// <summary>Pictures of QR codes as a camera would see them, and a reader for textures.</summary>
public static class QRPictures
{
    /// <summary>A code lying on a grey table, <paramref name="size"/> pixels wide, centred at (cx, cy) counted from the top left.</summary>
    public sealed record Placement(float CenterX, float CenterY, float Size, float Degrees = 0f, int Noise = 0);

    /// <summary>The texture's pixels as an upright picture, rows from the top.</summary>
    public static ScreenImage Upright(Texture2D texture)
    {
        int stride = texture.Width * 4;
        ReadOnlySpan<byte> rows = texture.GetPixelData();
        byte[] rgba = new byte[rows.Length];
        for (int y = 0; y < texture.Height; y++)
        {
            rows.Slice((texture.Height - 1 - y) * stride, stride).CopyTo(rgba.AsSpan(y * stride, stride));
        }
        return new ScreenImage(texture.Width, texture.Height, rgba);
    }

    /// <summary>A <paramref name="width"/> × <paramref name="height"/> picture with <paramref name="code"/> placed on it, or none.</summary>
    public static ScreenImage Scene(ScreenImage? code, Placement? where, int width = 640, int height = 480, int seed = 7)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(190, 185, 175));
            if (code is not null && where is not null)
            {
                using SKImage image = SKImage.FromPixelCopy(new SKImageInfo(code.Width, code.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), code.Pixels.ToArray());
                canvas.Translate(where.CenterX, where.CenterY);
                canvas.RotateDegrees(where.Degrees);
                float half = where.Size / 2f;
                canvas.DrawImage(image, new SKRect(-half, -half, half, half), new SKSamplingOptions(SKFilterMode.Linear));
            }
        }
        byte[] rgba = bitmap.GetPixelSpan().ToArray();
        if (where is { Noise: > 0 })
        {
            var random = new Random(seed);
            for (int i = 0; i < rgba.Length; i++)
            {
                if (i % 4 != 3)
                {
                    rgba[i] = (byte)Math.Clamp(rgba[i] + random.Next(-where.Noise, where.Noise + 1), 0, 255);
                }
            }
        }
        return new ScreenImage(width, height, rgba);
    }

    /// <summary>The code of the packed form of <paramref name="text"/> at one pixel a module, with its one-module margin.</summary>
    public static ScreenImage Modules(string text)
    {
        string packed = ZipCode.Encode(text);
        for (int size = 23; ; size += 4)
        {
            try
            {
                return new ScreenImage(size, size, QRCode.Encode(packed, size, size));
            }
            catch (ArgumentException) when (size < 200)
            {
                // Too small for this text's code: the next version is four modules wider.
            }
        }
    }

    /// <summary>
    /// A 640 × 480 picture with <paramref name="code"/> (one pixel a module) drawn at <paramref name="pixelsPerModule"/>
    /// pixels a module, its top left at (<paramref name="left"/>, <paramref name="top"/>), module edges on pixel
    /// edges. Around it lies a grey table, or pixels of random grey when <paramref name="randomTable"/>; then
    /// <paramref name="noise"/> grey levels of a camera's noise either way over all.
    /// </summary>
    public static ScreenImage Pasted(ScreenImage code, int pixelsPerModule, int left, int top, bool randomTable = false, int noise = 0, int seed = 7)
    {
        const int Width = 640, Height = 480;
        var random = new Random(seed);
        byte[] rgba = new byte[Width * Height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            byte grey = randomTable ? (byte)random.Next(256) : (byte)185;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (grey, grey, grey, 255);
        }
        ReadOnlySpan<byte> modules = code.Pixels;
        for (int y = Math.Max(0, -top); y < Math.Min(code.Height * pixelsPerModule, Height - top); y++)
        {
            for (int x = Math.Max(0, -left); x < Math.Min(code.Width * pixelsPerModule, Width - left); x++)
            {
                byte grey = modules[((y / pixelsPerModule) * code.Width + x / pixelsPerModule) * 4];
                int i = ((top + y) * Width + left + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = grey;
            }
        }
        if (noise > 0)
        {
            for (int i = 0; i < rgba.Length; i++)
            {
                if (i % 4 != 3)
                {
                    rgba[i] = (byte)Math.Clamp(rgba[i] + random.Next(-noise, noise + 1), 0, 255);
                }
            }
        }
        return new ScreenImage(Width, Height, rgba);
    }

    /// <summary><paramref name="code"/> with its dark modules drawn as <paramref name="dark"/> and its light ones as <paramref name="light"/>.</summary>
    public static ScreenImage Toned(ScreenImage code, byte dark, byte light)
    {
        byte[] rgba = code.Pixels.ToArray();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = rgba[i + 1] = rgba[i + 2] = rgba[i] < 128 ? dark : light;
        }
        return new ScreenImage(code.Width, code.Height, rgba);
    }

    /// <summary>Writes <paramref name="picture"/> as the PNG file <paramref name="path"/>.</summary>
    public static void Save(ScreenImage picture, string path) => File.WriteAllBytes(path, picture.EncodePng());

    /// <summary>The text of the QR code in <paramref name="picture"/> without its bottom rows, in the barcode library's one reading of it, or null.</summary>
    public static string? ReadAsTheLibrary(ScreenImage picture, int skippedBottomRows)
    {
        int height = picture.Height - skippedBottomRows;
        ReadOnlySpan<byte> rgba = picture.Pixels[..(picture.Width * height * 4)];
        byte[] luminance = new byte[picture.Width * height];
        for (int i = 0; i < luminance.Length; i++)
        {
            luminance[i] = (byte)((rgba[i * 4] * 306 + rgba[i * 4 + 1] * 601 + rgba[i * 4 + 2] * 117) >> 10);
        }
        var reader = new BarcodeReaderGeneric();
        reader.Options.PossibleFormats = [BarcodeFormat.QR_CODE];
        reader.Options.TryHarder = true;
        return reader.Decode(new RGBLuminanceSource(luminance, picture.Width, height, RGBLuminanceSource.BitmapFormat.Gray8))?.Text;
    }

    /// <summary>The text of the QR code in a texture, in the barcode library's one reading of it, or null.</summary>
    public static string? Read(Texture2D texture)
    {
        var reader = new BarcodeReaderGeneric();
        reader.Options.PossibleFormats = [BarcodeFormat.QR_CODE];
        byte[] luminance = QRLuminance.FromTexturePixels(texture.GetPixelData(), texture.Width, texture.Height);
        return reader.Decode(new RGBLuminanceSource(luminance, texture.Width, texture.Height, RGBLuminanceSource.BitmapFormat.Gray8))?.Text;
    }
}
