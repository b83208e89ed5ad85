using ZXing;

/// <summary>Camera pixels as the barcode reader reads them: one brightness byte a pixel, rows from the top.</summary>
internal static class QRLuminance
{
    /// <summary>
    /// The brightness of <paramref name="rgba"/>, <paramref name="width"/> × <paramref name="height"/> pixels
    /// with rows from the bottom up as textures hold them, turned upright.
    /// </summary>
    public static LuminanceSource FromTexturePixels(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes given for {width}x{height} RGBA pixels, which need {width * height * 4}.", nameof(rgba));
        }
        byte[] luminance = new byte[width * height];
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> row = rgba.Slice((height - 1 - y) * width * 4, width * 4);
            Span<byte> target = luminance.AsSpan(y * width, width);
            for (int x = 0; x < width; x++)
            {
                // Weights of the eye's sensitivity, in 1/1024.
                target[x] = (byte)((row[x * 4] * 306 + row[x * 4 + 1] * 601 + row[x * 4 + 2] * 117) >> 10);
            }
        }
        return new RGBLuminanceSource(luminance, width, height, RGBLuminanceSource.BitmapFormat.Gray8);
    }
}
