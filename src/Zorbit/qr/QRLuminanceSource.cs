using ZXing;

/// <summary>
/// A picture of one brightness byte a pixel for the barcode library, read where it lies: the first width ×
/// height bytes of an array, which may hold more rows below them. Nothing is copied.
/// </summary>
internal sealed class QRLuminanceSource : LuminanceSource
{
    readonly byte[] _luminance;

    /// <summary>The first <paramref name="width"/> × <paramref name="height"/> bytes of <paramref name="luminance"/>, rows from the top.</summary>
    public QRLuminanceSource(byte[] luminance, int width, int height)
        : base(width, height)
    {
        if (luminance.Length < width * height)
        {
            throw new ArgumentException($"{luminance.Length} bytes given for {width}x{height} pixels.", nameof(luminance));
        }
        _luminance = luminance;
    }

    /// <summary>The bytes, rows from the top; past width × height they are not the picture's.</summary>
    public override byte[] Matrix => _luminance;

    /// <summary>Row <paramref name="y"/>, copied into <paramref name="row"/> when it is long enough.</summary>
    public override byte[] getRow(int y, byte[] row)
    {
        if (row is null || row.Length < Width)
        {
            row = new byte[Width];
        }
        Array.Copy(_luminance, y * Width, row, 0, Width);
        return row;
    }
}
