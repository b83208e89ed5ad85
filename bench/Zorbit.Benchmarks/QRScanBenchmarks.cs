using BenchmarkDotNet.Attributes;
using Orvex;
using ZXing;

namespace Zorbit.Benchmarks;

/// <summary>
/// One scan attempt on a 640 × 480 camera frame, as the scanner makes it once a second, at each of its turns of
/// later looks, against the barcode library's single reading of the same rows (what the scanner did before it
/// looked again) and of the whole frame. Frames: a code in view, a faint code that only a later look reads, a
/// small code of 40% contrast at 3 pixels a module on a table as bright as its modules, codes of 1, 10 (a level-19
/// challenge in the middle of the frame, reaching into the bottom quarter) and 20 pixels a module, all with a
/// camera's noise, nothing in view, and random pixels, the worst case, where every look of the turn is made.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class QRScanBenchmarks
{
    private const int Width = 640;
    private const int Height = 480;
    private const int SkippedRows = Height / 4;

    private Engine _engine = null!;
    private byte[] _frame = null!;
    private BarcodeReaderGeneric _libraryReader = null!;
    private QRFrameReader _scanner = null!;

    public enum View
    {
        Code,
        FaintCode,
        FortyPercentSmall,
        OnePixel,
        TenPixelChallenge,
        TwentyPixel,
        Nothing,
        RandomPixels,
    }

    [Params(View.Code, View.FaintCode, View.FortyPercentSmall, View.OnePixel, View.TenPixelChallenge, View.TwentyPixel, View.Nothing, View.RandomPixels)]
    public View InView { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _engine = new Engine();
        Texture2D code = QRCode.BuildText("玩家 7 的存档: 12,3,3,0");
        _frame = InView switch
        {
            View.Code => Frame(code, dark: 0, light: 255),
            // Grey modules on white paper, on a table about as bright as they are.
            View.FaintCode => Frame(code, dark: 180, light: 255, table: 185),
            View.FortyPercentSmall => SmallCode(ZipCode.Encode("第 12 关: 3 星"), pixelsPerModule: 3, dark: 140, light: 240, table: 190),
            View.OnePixel => SmallCode(ZipCode.Encode("第 12 关: 3 星"), pixelsPerModule: 1, dark: 0, light: 255, table: 190, left: 300, top: 220),
            View.TenPixelChallenge => SmallCode(ZipCode.Encode("STARMATCH:19:1735839145:48210"), pixelsPerModule: 10, dark: 0, light: 255, table: 190, left: 165, top: 85),
            View.TwentyPixel => SmallCode(ZipCode.Encode("7"), pixelsPerModule: 20, dark: 0, light: 255, table: 190, left: 90, top: 10),
            View.Nothing => Frame(null, 0, 0),
            _ => RandomPixels(),
        };
        _libraryReader = new BarcodeReaderGeneric();
        _libraryReader.Options.PossibleFormats = [BarcodeFormat.QR_CODE];
        _libraryReader.Options.TryHarder = true;
        _scanner = new QRFrameReader();
        bool codeInView = InView is not (View.Nothing or View.RandomPixels);
        string?[] turns = [.. Enumerable.Range(0, QRFrameReader.Turns).Select(Scanner)];
        bool firstLookReads = InView is View.Code;
        if (turns.Any(t => t is not null) != codeInView || (InView is View.Code or View.FaintCode or View.TenPixelChallenge or View.TwentyPixel && (FirstLookOnly() is not null) != firstLookReads))
        {
            throw new InvalidOperationException($"The frame '{InView}' is not read as it is meant to be (turns: {string.Join(", ", turns.Select(t => t ?? "nothing"))}, first look: {FirstLookOnly() ?? "nothing"}).");
        }
    }

    [GlobalCleanup]
    public void CleanUp() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public string? FirstLookOnly() => Library(SkippedRows);

    [Benchmark]
    [Arguments(0)]
    [Arguments(1)]
    [Arguments(2)]
    [Arguments(3)]
    public string? Scanner(int turn)
    {
        _scanner.Turn = turn;
        return _scanner.Decode(QRLuminance.FromTexturePixels(_frame, Width, Height), Width, Height)?.Text;
    }

    [Benchmark]
    public string? WholeFrameFirstLook() => Library(0);

    // The code 300 pixels wide in the upper part of the frame; texture and frame rows both run from the bottom.
    private static byte[] Frame(Texture2D? code, byte dark, byte light, byte table = 200)
    {
        byte[] frame = new byte[Width * Height * 4];
        Array.Fill(frame, table);
        if (code is null)
        {
            return frame;
        }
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

    // The code drawn module by module, with a one-module margin, its top left at (left, top), and noise over all.
    private static byte[] SmallCode(string text, int pixelsPerModule, byte dark, byte light, byte table, int left = 170, int top = 20)
    {
        byte[] frame = new byte[Width * Height * 4];
        Array.Fill(frame, table);
        int modules = 23;
        byte[] code;
        while (true)
        {
            try
            {
                code = QRCode.Encode(text, modules, modules);
                break;
            }
            catch (ArgumentException) when (modules < 200)
            {
                modules += 4;
            }
        }
        for (int y = 0; y < modules * pixelsPerModule; y++)
        {
            for (int x = 0; x < modules * pixelsPerModule; x++)
            {
                bool isDark = code[((y / pixelsPerModule) * modules + x / pixelsPerModule) * 4] < 128;
                int i = ((Height - 1 - top - y) * Width + left + x) * 4;
                frame[i] = frame[i + 1] = frame[i + 2] = isDark ? dark : light;
            }
        }
        // A camera's noise, a few grey levels either way.
        var noise = new Random(5);
        for (int i = 0; i < frame.Length; i++)
        {
            frame[i] = (byte)Math.Clamp(frame[i] + noise.Next(-6, 7), 0, 255);
        }
        return frame;
    }

    private static byte[] RandomPixels()
    {
        byte[] frame = new byte[Width * Height * 4];
        new Random(3).NextBytes(frame);
        return frame;
    }

    private string? Library(int skippedRows)
    {
        byte[] luminance = QRLuminance.FromTexturePixels(_frame.AsSpan(skippedRows * Width * 4), Width, Height - skippedRows);
        return _libraryReader.Decode(new RGBLuminanceSource(luminance, Width, Height - skippedRows, RGBLuminanceSource.BitmapFormat.Gray8))?.Text;
    }
}
