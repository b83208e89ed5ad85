using ZXing;
using ZXing.Common;
using ZXing.QrCode;

/// <summary>
/// Reads the QR code in a camera picture. When the barcode library's usual reading finds nothing it looks again:
/// with one threshold for the whole picture (faint codes, which the local thresholds lose), then at half the size,
/// where blur, noise and the jagged edges of codes turned about 45 degrees smooth out, then at half the size in
/// inverted brightness (light codes on dark), and last with each pixel weighed against its own neighbourhood
/// (codes of 40% contrast on a table as bright as their modules).
/// </summary>
/// <remarks>A picture without a code costs every look; the halved ones cost a quarter of a whole one each.</remarks>
internal sealed class QRFrameReader
{
    readonly QRCodeReader _reader = new();
    int[] _sums = [];
    readonly Dictionary<DecodeHintType, object> _hints = new()
    {
        [DecodeHintType.POSSIBLE_FORMATS] = new List<BarcodeFormat> { BarcodeFormat.QR_CODE },
        [DecodeHintType.TRY_HARDER] = true,
    };

    /// <summary>The code in <paramref name="luminance"/> (a byte a pixel, rows from the top), or null when none is read.</summary>
    public Result? Decode(byte[] luminance, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(luminance);
        var picture = new RGBLuminanceSource(luminance, width, height, RGBLuminanceSource.BitmapFormat.Gray8);
        Result? result = Read(new HybridBinarizer(picture)) ?? Read(new GlobalHistogramBinarizer(picture));
        if (result is not null || width < 2 || height < 2)
        {
            return result;
        }
        byte[] half = QRLuminance.Halved(luminance, width, height);
        result = Read(new HybridBinarizer(new RGBLuminanceSource(half, width / 2, height / 2, RGBLuminanceSource.BitmapFormat.Gray8)));
        if (result is not null)
        {
            return result;
        }
        // Inverted in place: the library's inverted view reads every pixel through a call and costs several times more.
        for (int i = 0; i < half.Length; i++)
        {
            half[i] = (byte)~half[i];
        }
        result = Read(new HybridBinarizer(new RGBLuminanceSource(half, width / 2, height / 2, RGBLuminanceSource.BitmapFormat.Gray8)));
        if (result is not null)
        {
            return result;
        }
        int totals = (width + 1) * (height + 1);
        if (_sums.Length < totals)
        {
            _sums = new int[totals];
        }
        return Read(new QRMeanBinarizer(picture, luminance, _sums));
    }

    Result? Read(Binarizer binarizer)
    {
        Result? result = _reader.decode(new BinaryBitmap(binarizer), _hints);
        _reader.reset();
        return result;
    }
}
