using BenchmarkDotNet.Attributes;
using Orvex;
using ZXing;

namespace Zorbit.Benchmarks;

/// <summary>
/// One scan attempt on a 640 × 480 camera frame holding a code, as the scanner makes it once a second: the
/// frame without its bottom quarter against the whole frame, and a frame with no code in view.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class QRScanBenchmarks
{
    private const int Width = 640;
    private const int Height = 480;

    private Engine _engine = null!;
    private byte[] _withCode = null!;
    private byte[] _empty = null!;
    private BarcodeReaderGeneric _reader = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _engine = new Engine();
        Texture2D code = QRCode.BuildText("玩家 7 的存档: 12,3,3,0");
        _empty = new byte[Width * Height * 4];
        Array.Fill(_empty, (byte)200);
        _withCode = (byte[])_empty.Clone();
        // The code 300 pixels wide in the upper part of the frame; texture and frame rows both run from the bottom.
        const int Size = 300, Top = 20, Left = 170;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                Color c = code.GetPixel(x * code.Width / Size, code.Height - 1 - y * code.Height / Size);
                int i = ((Height - 1 - Top - y) * Width + Left + x) * 4;
                _withCode[i] = _withCode[i + 1] = _withCode[i + 2] = (byte)(c.R * 255);
            }
        }
        _reader = new BarcodeReaderGeneric();
        _reader.Options.PossibleFormats = [BarcodeFormat.QR_CODE];
        _reader.Options.TryHarder = true;
        if (Scan(_withCode, Height / 4) is null || Scan(_withCode, 0) is null)
        {
            throw new InvalidOperationException("The benchmark frame's code cannot be read.");
        }
    }

    [GlobalCleanup]
    public void CleanUp() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public string? WholeFrame() => Scan(_withCode, 0);

    [Benchmark]
    public string? WithoutBottomQuarter() => Scan(_withCode, Height / 4);

    [Benchmark]
    public string? NoCodeInView() => Scan(_empty, Height / 4);

    private string? Scan(byte[] frame, int skippedRows) =>
        _reader.Decode(QRLuminance.FromTexturePixels(frame.AsSpan(skippedRows * Width * 4), Width, Height - skippedRows))?.Text;
}
