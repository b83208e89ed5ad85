using BenchmarkDotNet.Attributes;
using Orvex;
using ZXing;

namespace Zorbit.Benchmarks;

/// <summary>
/// One scan attempt on a 640 × 480 camera frame, as the scanner makes it once a second: the barcode library's
/// single reading of the whole frame as the baseline, then the scanner's reading of the frame without its bottom
/// quarter: of a code in view, of a faint code that only its later looks find, and of frames with no code in
/// view (plain, and random pixels, the worst case), where every look is made; for the random pixels also the
/// library's one look alone.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class QRScanBenchmarks
{
    private const int Width = 640;
    private const int Height = 480;

    private Engine _engine = null!;
    private byte[] _withCode = null!;
    private byte[] _faintCode = null!;
    private byte[] _empty = null!;
    private byte[] _clutter = null!;
    private BarcodeReaderGeneric _libraryReader = null!;
    private QRFrameReader _scanner = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _engine = new Engine();
        Texture2D code = QRCode.BuildText("玩家 7 的存档: 12,3,3,0");
        _empty = new byte[Width * Height * 4];
        Array.Fill(_empty, (byte)200);
        _withCode = Frame(code, dark: 0, light: 255);
        // Grey modules on white paper on a table about as bright as they are.
        _faintCode = Frame(code, dark: 180, light: 255, table: 185);
        var random = new Random(3);
        _clutter = new byte[Width * Height * 4];
        random.NextBytes(_clutter);
        _libraryReader = new BarcodeReaderGeneric();
        _libraryReader.Options.PossibleFormats = [BarcodeFormat.QR_CODE];
        _libraryReader.Options.TryHarder = true;
        _scanner = new QRFrameReader();
        if (WholeFrame() is null || WithoutBottomQuarter() is null || FaintCode() is null)
        {
            throw new InvalidOperationException("The benchmark frames' codes cannot be read.");
        }
        if (Library(_faintCode, Height / 4) is not null)
        {
            throw new InvalidOperationException("The faint code is read at the first look; it measures nothing more.");
        }
    }

    [GlobalCleanup]
    public void CleanUp() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public string? WholeFrame() => Library(_withCode, 0);

    [Benchmark]
    public string? WithoutBottomQuarter() => Scan(_withCode);

    [Benchmark]
    public string? FaintCode() => Scan(_faintCode);

    [Benchmark]
    public string? NoCodeInView() => Scan(_empty);

    [Benchmark]
    public string? NoCodeInClutter() => Scan(_clutter);

    [Benchmark]
    public string? NoCodeInClutterFirstLookOnly() => Library(_clutter, Height / 4);

    // The code 300 pixels wide in the upper part of the frame; texture and frame rows both run from the bottom.
    private static byte[] Frame(Texture2D code, byte dark, byte light, byte table = 200)
    {
        byte[] frame = new byte[Width * Height * 4];
        Array.Fill(frame, table);
        const int Size = 300, Top = 20, Left = 170;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                Color c = code.GetPixel(x * code.Width / Size, code.Height - 1 - y * code.Height / Size);
                int i = ((Height - 1 - Top - y) * Width + Left + x) * 4;
                frame[i] = frame[i + 1] = frame[i + 2] = c.R > 0.5f ? light : dark;
            }
        }
        return frame;
    }

    private string? Library(byte[] frame, int skippedRows)
    {
        byte[] luminance = QRLuminance.FromTexturePixels(frame.AsSpan(skippedRows * Width * 4), Width, Height - skippedRows);
        return _libraryReader.Decode(new RGBLuminanceSource(luminance, Width, Height - skippedRows, RGBLuminanceSource.BitmapFormat.Gray8))?.Text;
    }

    private string? Scan(byte[] frame)
    {
        const int Skipped = Height / 4;
        return _scanner.Decode(QRLuminance.FromTexturePixels(frame.AsSpan(Skipped * Width * 4), Width, Height - Skipped), Width, Height - Skipped)?.Text;
    }
}
