using ZXing;
using ZXing.Common;

/// <summary>
/// Black and white by each pixel's own neighbourhood: a pixel is dark when it is darker than the mean of the
/// square of <c>2 × radius + 1</c> pixels around it by more than a few grey levels (or, inverted, lighter by
/// as much). It keeps codes of little contrast, lying on a table about as bright as their modules, where the
/// library's thresholds (blocks of 8 pixels, or one for the picture) lose them, and light codes on dark.
/// </summary>
internal sealed class QRMeanBinarizer : Binarizer
{
    // Grey levels a pixel must lie past its neighbourhood's mean: a flat table stays white, not noise.
    const int Bias = 2;

    readonly byte[] _luminance;
    readonly int _radius;
    readonly bool _inverted;
    BitMatrix? _matrix;

    /// <summary>
    /// Reads <paramref name="source"/>, whose pixels are the first width × height bytes of
    /// <paramref name="luminance"/> (rows from the top), comparing each with the mean of the square of
    /// <paramref name="radius"/> pixels each way; <paramref name="inverted"/> makes light pixels the dark ones.
    /// </summary>
    public QRMeanBinarizer(LuminanceSource source, byte[] luminance, int radius, bool inverted = false)
        : base(source)
    {
        _luminance = luminance;
        _radius = radius;
        _inverted = inverted;
    }

    /// <summary>The picture in black and white.</summary>
    public override BitMatrix BlackMatrix => _matrix ??= Threshold();

    /// <summary>One row in black and white.</summary>
    public override BitArray getBlackRow(int y, BitArray row) => BlackMatrix.getRow(y, row is null || row.Size < Width ? null : row);

    /// <summary>A binarizer of the same kind for another picture.</summary>
    public override Binarizer createBinarizer(LuminanceSource source) => new QRMeanBinarizer(source, source.Matrix, _radius, _inverted);

    // Column sums over the rows of the square slide down the picture; a running sum of them slides along each row.
    BitMatrix Threshold()
    {
        int width = Width, height = Height, radius = _radius;
        byte[] luminance = _luminance;
        int[] columns = new int[width];
        for (int y = 0; y < Math.Min(radius, height); y++)
        {
            AddRow(columns, luminance.AsSpan(y * width, width), 1);
        }
        var matrix = new BitMatrix(width, height);
        var bits = new BitArray(width);
        int[] words = bits.Array;
        for (int y = 0; y < height; y++)
        {
            if (y + radius < height)
            {
                AddRow(columns, luminance.AsSpan((y + radius) * width, width), 1);
            }
            if (y - radius - 1 >= 0)
            {
                AddRow(columns, luminance.AsSpan((y - radius - 1) * width, width), -1);
            }
            int rows = Math.Min(height - 1, y + radius) - Math.Max(0, y - radius) + 1;
            Array.Clear(words);
            ReadOnlySpan<byte> here = luminance.AsSpan(y * width, width);
            int sum = 0;
            for (int x = 0; x < Math.Min(radius, width); x++)
            {
                sum += columns[x];
            }
            for (int x = 0; x < width; x++)
            {
                if (x + radius < width)
                {
                    sum += columns[x + radius];
                }
                if (x - radius - 1 >= 0)
                {
                    sum -= columns[x - radius - 1];
                }
                int count = (Math.Min(width - 1, x + radius) - Math.Max(0, x - radius) + 1) * rows;
                // The sign bit of the difference says dark, with no branch for noise to mispredict.
                int scaled = here[x] * count;
                int difference = _inverted ? sum + Bias * count - scaled : scaled + Bias * count - sum;
                words[x >> 5] |= (int)((uint)difference >> 31) << (x & 31);
            }
            matrix.setRow(y, bits);
        }
        return matrix;
    }

    static void AddRow(int[] columns, ReadOnlySpan<byte> row, int sign)
    {
        for (int x = 0; x < columns.Length; x++)
        {
            columns[x] += sign * row[x];
        }
    }
}
