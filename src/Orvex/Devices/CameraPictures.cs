using System.Runtime.InteropServices;
using SkiaSharp;

namespace Orvex;

/// <summary>
/// Reading the image files that emulated cameras look at, delivered at most at <see cref="CameraResolution"/>.
/// A larger picture is averaged down. A JPEG is decoded a row at a time, so its size does not matter; other
/// files are decoded whole first, so they may hold at most <see cref="MaxDecodedPixels"/> pixels.
/// </summary>
internal static class CameraPictures
{
    /// <summary>How often, in seconds of unscaled game time, cameras look at their files again.</summary>
    public const double RecheckSeconds = 0.1;

    /// <summary>The largest image file a camera reads.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The most pixels of a picture that must be decoded whole before it is scaled down: 8K (7680×4320).</summary>
    public const long MaxDecodedPixels = 7680L * 4320;

    static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    /// <summary>Whether <paramref name="path"/> names a file a camera can show, by its extension.</summary>
    public static bool IsImageFile(string path) =>
        Extensions.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    /// <summary>The picture in the file, or null with the reason in <paramref name="error"/>.</summary>
    public static ScreenImage? TryRead(string path, out string? error)
    {
        try
        {
            error = null;
            if (!RegularFile.Exists(path))
            {
                error = $"'{path}' is not a file";
                return null;
            }
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                error = $"the file is {length} bytes long; a camera reads image files of at most {MaxFileBytes} bytes";
                return null;
            }
            return Decode(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>Decodes a PNG or JPEG file's bytes at the camera's resolution.</summary>
    /// <exception cref="InvalidDataException">The bytes are not an image the camera can scale.</exception>
    public static ScreenImage Decode(byte[] file)
    {
        using SKData data = SKData.CreateCopy(file);
        using SKCodec? codec = SKCodec.Create(data)
            ?? throw new InvalidDataException($"The {file.Length} bytes given are not an image file.");
        int width = codec.Info.Width;
        int height = codec.Info.Height;
        (int outWidth, int outHeight) = CameraResolution.Fit(width, height);
        if (outWidth == width && outHeight == height)
        {
            return ScreenImage.DecodeFile(file);
        }
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var scaler = new BoxScaler(width, height, outWidth, outHeight);
        if (codec.ScanlineOrder == SKCodecScanlineOrder.TopDown && codec.StartScanlineDecode(info) == SKCodecResult.Success)
        {
            ScaleByRows(codec, width, height, scaler);
        }
        else
        {
            ScaleWhole(codec, info, scaler);
        }
        return new ScreenImage(outWidth, outHeight, scaler.Finish());
    }

    static void ScaleByRows(SKCodec codec, int width, int height, BoxScaler scaler)
    {
        byte[] line = new byte[width * 4];
        GCHandle pin = GCHandle.Alloc(line, GCHandleType.Pinned);
        try
        {
            for (int y = 0; y < height; y++)
            {
                if (codec.GetScanlines(pin.AddrOfPinnedObject(), 1, width * 4) != 1)
                {
                    // A file cut short shows what it holds, as a camera's picture would; the rest stays black.
                    Array.Clear(line);
                }
                scaler.AddRow(line);
            }
        }
        finally
        {
            pin.Free();
        }
    }

    static void ScaleWhole(SKCodec codec, SKImageInfo info, BoxScaler scaler)
    {
        if ((long)info.Width * info.Height > MaxDecodedPixels)
        {
            throw new InvalidDataException($"The {info.Width}x{info.Height} image is too large for a camera to read: save it as a JPEG, or with at most {MaxDecodedPixels} pixels (7680x4320).");
        }
        byte[] pixels = new byte[info.BytesSize];
        GCHandle pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            SKCodecResult result = codec.GetPixels(info, pin.AddrOfPinnedObject());
            if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            {
                throw new InvalidDataException($"The {info.Width}x{info.Height} image could not be decoded ({result}).");
            }
        }
        finally
        {
            pin.Free();
        }
        for (int y = 0; y < info.Height; y++)
        {
            scaler.AddRow(pixels.AsSpan(y * info.RowBytes, info.Width * 4));
        }
    }

    /// <summary>Averages the source pixels that fall into each picture pixel, fed one source row at a time.</summary>
    sealed class BoxScaler
    {
        readonly int _width;
        readonly int _height;
        readonly int _outWidth;
        readonly int _outHeight;
        readonly int[] _column;
        readonly int[] _columnCount;
        readonly long[] _sums;
        readonly byte[] _picture;
        int _row;
        int _outRow;
        int _rowsInSums;

        public BoxScaler(int width, int height, int outWidth, int outHeight)
        {
            _width = width;
            _height = height;
            _outWidth = outWidth;
            _outHeight = outHeight;
            _column = new int[width];
            _columnCount = new int[outWidth];
            for (int x = 0; x < width; x++)
            {
                _column[x] = (int)((long)x * outWidth / width);
                _columnCount[_column[x]]++;
            }
            _sums = new long[outWidth * 4];
            _picture = new byte[outWidth * outHeight * 4];
        }

        public void AddRow(ReadOnlySpan<byte> rgba)
        {
            int target = (int)((long)_row * _outHeight / _height);
            if (target != _outRow)
            {
                Flush();
                _outRow = target;
            }
            for (int x = 0; x < _width; x++)
            {
                int o = _column[x] * 4;
                int i = x * 4;
                _sums[o] += rgba[i];
                _sums[o + 1] += rgba[i + 1];
                _sums[o + 2] += rgba[i + 2];
                _sums[o + 3] += rgba[i + 3];
            }
            _rowsInSums++;
            _row++;
        }

        public byte[] Finish()
        {
            Flush();
            return _picture;
        }

        void Flush()
        {
            if (_rowsInSums == 0)
            {
                return;
            }
            int start = _outRow * _outWidth * 4;
            for (int x = 0; x < _outWidth; x++)
            {
                long count = (long)_columnCount[x] * _rowsInSums;
                for (int c = 0; c < 4; c++)
                {
                    _picture[start + x * 4 + c] = (byte)((_sums[x * 4 + c] + count / 2) / count);
                }
            }
            Array.Clear(_sums);
            _rowsInSums = 0;
        }
    }
}
