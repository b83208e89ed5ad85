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

    /// <summary>
    /// The picture at 1/<paramref name="factor"/> of its width and height, each pixel the mean of a square of
    /// factor × factor, written into <paramref name="target"/> (made larger when it is too small) and returned.
    /// </summary>
    public static byte[] Shrunk(byte[] luminance, int width, int height, int factor, ref byte[] target)
    {
        int smallWidth = width / factor, smallHeight = height / factor, area = factor * factor;
        if (target.Length < smallWidth * smallHeight)
        {
            target = new byte[smallWidth * smallHeight];
        }
        Span<int> sums = smallWidth <= 1024 ? stackalloc int[smallWidth] : new int[smallWidth];
        for (int y = 0; y < smallHeight; y++)
        {
            sums.Clear();
            for (int row = y * factor; row < (y + 1) * factor; row++)
            {
                ReadOnlySpan<byte> source = luminance.AsSpan(row * width, smallWidth * factor);
                for (int x = 0; x < smallWidth; x++)
                {
                    int sum = 0;
                    for (int i = x * factor; i < (x + 1) * factor; i++)
                    {
                        sum += source[i];
                    }
                    sums[x] += sum;
                }
            }
            Span<byte> small = target.AsSpan(y * smallWidth, smallWidth);
            for (int x = 0; x < smallWidth; x++)
            {
                small[x] = (byte)((sums[x] + area / 2) / area);
            }
        }
        return target;
    }

    /// <summary>
    /// The window of about <paramref name="windowWidth"/> × <paramref name="windowHeight"/> pixels (smaller when the
    /// picture is) holding the most sharp edges from one pixel to the next along rows, in steps of 16 pixels.
    /// </summary>
    public static (int Left, int Top, int Width, int Height) BusiestWindow(byte[] luminance, int width, int height, int windowWidth, int windowHeight)
    {
        const int Cell = 16, Sharp = 40;
        int columns = width / Cell, rows = height / Cell;
        int across = Math.Min(columns, windowWidth / Cell), down = Math.Min(rows, windowHeight / Cell);
        if (across == 0 || down == 0)
        {
            return (0, 0, Math.Min(width, windowWidth), Math.Min(height, windowHeight));
        }
        int[] edges = new int[columns * rows];
        // Every other row: enough to tell a code's edges from a plain table.
        for (int y = 0; y < rows * Cell; y += 2)
        {
            ReadOnlySpan<byte> row = luminance.AsSpan(y * width, columns * Cell);
            int cellRow = y / Cell * columns;
            for (int x = 1; x < row.Length; x++)
            {
                int step = row[x] - row[x - 1];
                edges[cellRow + x / Cell] += (int)((uint)(Sharp - 1 - Math.Abs(step)) >> 31);
            }
        }
        int best = -1, bestLeft = 0, bestTop = 0;
        for (int top = 0; top + down <= rows; top++)
        {
            for (int left = 0; left + across <= columns; left++)
            {
                int sum = 0;
                for (int y = top; y < top + down; y++)
                {
                    for (int x = left; x < left + across; x++)
                    {
                        sum += edges[y * columns + x];
                    }
                }
                if (sum > best)
                {
                    (best, bestLeft, bestTop) = (sum, left, top);
                }
            }
        }
        return (bestLeft * Cell, bestTop * Cell, across * Cell, down * Cell);
    }

    /// <summary>
    /// The window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/> pixels at (<paramref name="left"/>,
    /// <paramref name="top"/>) at twice its width and height, each pixel made four, written into
    /// <paramref name="target"/> (made larger when it is too small) and returned.
    /// </summary>
    public static byte[] Doubled(byte[] luminance, int width, int left, int top, int windowWidth, int windowHeight, ref byte[] target)
    {
        int doubledWidth = windowWidth * 2;
        if (target.Length < doubledWidth * windowHeight * 2)
        {
            target = new byte[doubledWidth * windowHeight * 2];
        }
        for (int y = 0; y < windowHeight; y++)
        {
            ReadOnlySpan<byte> source = luminance.AsSpan((top + y) * width + left, windowWidth);
            Span<byte> upper = target.AsSpan(2 * y * doubledWidth, doubledWidth);
            for (int x = 0; x < windowWidth; x++)
            {
                upper[2 * x] = upper[2 * x + 1] = source[x];
            }
            upper.CopyTo(target.AsSpan((2 * y + 1) * doubledWidth, doubledWidth));
        }
        return target;
    }
}
