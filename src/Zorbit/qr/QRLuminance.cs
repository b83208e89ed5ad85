/// <summary>Camera pixels as the barcode reader reads them: one brightness byte a pixel, rows from the top.</summary>
internal static class QRLuminance
{
    /// <summary>
    /// The brightness of <paramref name="rgba"/>, <paramref name="width"/> × <paramref name="height"/> pixels
    /// with rows from the bottom up as textures hold them, turned upright.
    /// </summary>
    public static byte[] FromTexturePixels(ReadOnlySpan<byte> rgba, int width, int height)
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
        return luminance;
    }

    /// <summary>The picture at half its width and height, each pixel the mean of four.</summary>
    public static byte[] Halved(byte[] luminance, int width, int height)
    {
        int halfWidth = width / 2, halfHeight = height / 2;
        byte[] half = new byte[halfWidth * halfHeight];
        for (int y = 0; y < halfHeight; y++)
        {
            ReadOnlySpan<byte> upper = luminance.AsSpan(2 * y * width, width);
            ReadOnlySpan<byte> lower = luminance.AsSpan((2 * y + 1) * width, width);
            Span<byte> target = half.AsSpan(y * halfWidth, halfWidth);
            for (int x = 0; x < halfWidth; x++)
            {
                target[x] = (byte)((upper[2 * x] + upper[2 * x + 1] + lower[2 * x] + lower[2 * x + 1] + 2) >> 2);
            }
        }
        return half;
    }
}
