using ZXing;
using ZXing.Common;

/// <summary>
/// Black and white by each pixel's own neighbourhood: a pixel is dark when it is darker than the mean of the
/// square of <see cref="Radius"/> pixels around it. It keeps codes of little contrast, lying on a table about
/// as bright as their modules, where the library's thresholds (blocks of 8 pixels, or one for the picture) lose
/// them. The sums come from one table of running totals, kept between pictures of the same size.
/// </summary>
internal sealed class QRMeanBinarizer : Binarizer
{
    /// <summary>Half the side of the square a pixel is compared with: wide enough to hold dark and light modules of codes up to about 10 pixels a module.</summary>
    public const int Radius = 16;

    // Grey levels a pixel must lie below its neighbourhood's mean: flat table stays white, not noise.
    const int Bias = 2;

    readonly byte[] _luminance;
    readonly int[] _sums;
    BitMatrix? _matrix;

    /// <summary>Reads <paramref name="luminance"/> (a byte a pixel, rows from the top); <paramref name="sums"/> holds (width + 1) × (height + 1) totals or more.</summary>
    public QRMeanBinarizer(LuminanceSource source, byte[] luminance, int[] sums)
        : base(source)
    {
        _luminance = luminance;
        _sums = sums;
    }

    /// <summary>The picture in black and white.</summary>
    public override BitMatrix BlackMatrix => _matrix ??= Threshold();

    /// <summary>One row in black and white.</summary>
    public override BitArray getBlackRow(int y, BitArray row)
    {
        BitMatrix matrix = BlackMatrix;
        row = row is null || row.Size < Width ? new BitArray(Width) : row;
        row.clear();
        for (int x = 0; x < Width; x++)
        {
            if (matrix[x, y])
            {
                row[x] = true;
            }
        }
        return row;
    }

    /// <summary>A binarizer of the same kind for another picture; it makes its own totals.</summary>
    public override Binarizer createBinarizer(LuminanceSource source) =>
        new QRMeanBinarizer(source, source.Matrix, new int[(source.Width + 1) * (source.Height + 1)]);

    BitMatrix Threshold()
    {
        int width = Width, height = Height, stride = width + 1;
        int[] sums = _sums;
        byte[] luminance = _luminance;
        Array.Clear(sums, 0, stride);
        for (int y = 0; y < height; y++)
        {
            int row = 0;
            int above = y * stride, here = above + stride;
            sums[here] = 0;
            for (int x = 0; x < width; x++)
            {
                row += luminance[y * width + x];
                sums[here + x + 1] = sums[above + x + 1] + row;
            }
        }
        var matrix = new BitMatrix(width, height);
        for (int y = 0; y < height; y++)
        {
            int top = Math.Max(0, y - Radius) * stride, bottom = Math.Min(height, y + Radius + 1) * stride;
            int rows = (bottom - top) / stride;
            for (int x = 0; x < width; x++)
            {
                int left = Math.Max(0, x - Radius), right = Math.Min(width, x + Radius + 1);
                int sum = sums[bottom + right] - sums[top + right] - sums[bottom + left] + sums[top + left];
                int count = (right - left) * rows;
                if ((luminance[y * width + x] + Bias) * count < sum)
                {
                    matrix[x, y] = true;
                }
            }
        }
        return matrix;
    }
}
