using ZXing;
using ZXing.Common;
using ZXing.QrCode;

/// <summary>
/// Reads the QR code in a camera picture. The barcode library's usual reading of the picture without its bottom
/// quarter comes first at every scan. When it finds nothing, one of four later looks follows, each scan the next:
/// <list type="number">
/// <item>each pixel weighed against its own neighbourhood (codes of 40% contrast on a table as bright as their
/// modules);</item>
/// <item>one threshold for the whole picture (faint grey codes the local thresholds lose);</item>
/// <item>the same rows at half the size, plainly and with light and dark swapped (blur, noise, codes turned about
/// 45 degrees, light codes on dark), then the whole picture, bottom quarter included, at a quarter of its size
/// (codes too big for the rows the other looks read, up to 20 px a module);</item>
/// <item>the busiest window of the rows at twice the size (codes of 1 px a module).</item>
/// </list>
/// </summary>
/// <remarks>
/// Looks take turns so that a picture without a code, which costs every look it gets, stays within a few
/// milliseconds at 640 × 480: a code the first reading misses is read within <see cref="Turns"/> scans.
/// </remarks>
internal sealed class QRFrameReader
{
    /// <summary>How many scans make one round of the later looks.</summary>
    public const int Turns = 4;

    // Half the side of the neighbourhood: wide enough to hold dark and light modules of codes up to about 10 px
    // a module at full size, and so about 20 px at half and 40 px at a quarter.
    const int Radius = 16;

    // The window enlarged for codes of 1 px a module: codes of up to 57 modules, with room to be off its centre.
    const int TinyWindowWidth = 240, TinyWindowHeight = 128;

    readonly QRCodeReader _reader = new();
    readonly Dictionary<DecodeHintType, object> _hints = new()
    {
        [DecodeHintType.POSSIBLE_FORMATS] = new List<BarcodeFormat> { BarcodeFormat.QR_CODE },
        [DecodeHintType.TRY_HARDER] = true,
    };
    byte[] _half = [];
    byte[] _doubled = [];
    byte[] _quarter = [];

    /// <summary>Which later look the next scan makes, 0 to <see cref="Turns"/> − 1; it moves on by one each scan.</summary>
    public int Turn { get; set; }

    /// <summary>The code in <paramref name="luminance"/> (a byte a pixel, rows from the top, the whole picture), or null when none is read.</summary>
    public Result? Decode(byte[] luminance, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(luminance);
        int kept = height - height / 4;
        var picture = new QRLuminanceSource(luminance, width, kept);
        int turn = Turn;
        Turn = (turn + 1) % Turns;
        Result? result = Read(new HybridBinarizer(picture));
        if (result is not null || width < 4 || height < 4)
        {
            return result;
        }
        return turn switch
        {
            0 => Read(new QRMeanBinarizer(picture, luminance, Radius)),
            1 => Read(new GlobalHistogramBinarizer(picture)),
            2 => ReadSmaller(luminance, width, height, kept),
            _ => ReadTiny(luminance, width, kept),
        };
    }

    // A code of 1 px a module is too fine for the library's finder, which steps over rows; twice the size it is
    // not. Only the busiest window is enlarged, where such a code's many sharp edges lie.
    Result? ReadTiny(byte[] luminance, int width, int height)
    {
        (int left, int top, int windowWidth, int windowHeight) = QRLuminance.BusiestWindow(luminance, width, height, TinyWindowWidth, TinyWindowHeight);
        byte[] doubled = QRLuminance.Doubled(luminance, width, left, top, windowWidth, windowHeight, ref _doubled);
        var source = new QRLuminanceSource(doubled, windowWidth * 2, windowHeight * 2);
        return Read(new QRMeanBinarizer(source, doubled, Radius));
    }

    Result? ReadSmaller(byte[] luminance, int width, int height, int kept)
    {
        byte[] half = QRLuminance.Shrunk(luminance, width, kept, 2, ref _half);
        var halved = new QRLuminanceSource(half, width / 2, kept / 2);
        Result? result = Read(new HybridBinarizer(halved)) ?? Read(new QRMeanBinarizer(halved, half, Radius, inverted: true));
        if (result is not null)
        {
            return result;
        }
        byte[] quarter = QRLuminance.Shrunk(luminance, width, height, 4, ref _quarter);
        var whole = new QRLuminanceSource(quarter, width / 4, height / 4);
        return Read(new QRMeanBinarizer(whole, quarter, Radius)) ?? Read(new HybridBinarizer(whole));
    }

    Result? Read(Binarizer binarizer)
    {
        Result? result = _reader.decode(new BinaryBitmap(binarizer), _hints);
        _reader.reset();
        return result;
    }
}
