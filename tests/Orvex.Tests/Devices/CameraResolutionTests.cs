/*
 * Checks the size limits for camera pictures, first on bare numbers through CameraResolution.Fit
 * and then on real PNG and JPEG files read by the file and folder cameras. Pictures that are too
 * large in pixels or in bytes must give no image and a warning that names the reason. The helpers
 * at the end make the input: Jpeg encodes a picture with SkiaSharp, while BlankPng and Chunk write
 * a PNG by hand, so that a huge one never has to be held in memory.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Orvex.Tests.Devices;

/// <summary>Pictures larger than a phone camera's preview are delivered scaled down, whatever their size on disk.</summary>
public sealed class CameraResolutionTests : CameraTest
{
    /// <summary>
    /// The long side may have 1920 pixels and the short side 1080, in either orientation, and
    /// smaller pictures are not enlarged. For 4000x3000 the tighter factor is 1080 / 3000 = 0.36,
    /// which gives 1440x1080. For 10000x10 the factor 0.192 makes the height 1.92, rounded to 2;
    /// for 100000x1 the height would round to 0 and is kept at 1.
    /// </summary>
    [Theory]
    [InlineData(640, 480, 640, 480)]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(3840, 2160, 1920, 1080)]
    [InlineData(4000, 3000, 1440, 1080)]
    [InlineData(3000, 4000, 1080, 1440)]
    [InlineData(16384, 16384, 1080, 1080)]
    [InlineData(10000, 10, 1920, 2)]
    [InlineData(100000, 1, 1920, 1)]
    public void Sizes_fit_the_camera_resolution_keeping_their_shape(int width, int height, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), CameraResolution.Fit(width, height));
    }

    [Fact]
    public void A_large_picture_is_averaged_down_with_its_regions_where_they_were()
    {
        // The colours meet at x = 1920, which halves to exactly 960. Each result pixel therefore
        // averages a single colour, and even columns 959 and 960 can be compared exactly.
        string file = WritePicture(Path.Combine(Pictures, "big.png"), 3840, 2160, (x, _) => x < 1920 ? Color.Red : Color.Blue);

        ScreenImage? seen = new ImageFileCamera(file).View(0);
        // Puts the logged messages into the failure text, so a missing picture comes with its
        // reason.
        Assert.True(seen is not null, string.Join("; ", Logs.Select(l => l.Message)));
        ScreenImage picture = seen;

        Assert.Equal((1920, 1080), (picture.Width, picture.Height));
        Assert.Equal(Color.Red, picture.GetPixel(10, 500));
        Assert.Equal(Color.Red, picture.GetPixel(959, 1079));
        Assert.Equal(Color.Blue, picture.GetPixel(960, 0));
        Assert.Equal(Color.Blue, picture.GetPixel(1919, 1079));
    }

    [Fact]
    public void A_large_jpeg_is_read_a_row_at_a_time_and_averaged_down()
    {
        // The edge at row 1500 lands at 1500 x 0.36 = 540. Rows 100 and 1000 are well away from
        // it, and the loose limits below allow for JPEG's lossy colours.
        ScreenImage source = Picture(4000, 3000, (_, y) => y < 1500 ? Color.White : Color.Black);
        string file = Path.Combine(Pictures, "photo.jpg");
        File.WriteAllBytes(file, Jpeg(source));

        ScreenImage picture = Assert.IsType<ScreenImage>(new ImageFolderCamera(Pictures).View(0));

        Assert.Equal((1440, 1080), (picture.Width, picture.Height));
        Assert.True(picture.GetPixel(700, 100).R > 0.9f);
        Assert.True(picture.GetPixel(700, 1000).R < 0.1f);
    }

    [Fact]
    public void A_huge_png_is_refused_with_its_size_before_it_is_decoded()
    {
        string file = Path.Combine(Pictures, "huge.png");
        File.WriteAllBytes(file, BlankPng(16384, 16384));
        // Makes sure the file passes the byte limit, so that the refusal below can only be due to
        // the picture's dimensions.
        Assert.True(new FileInfo(file).Length < CameraPictures.MaxFileBytes, $"{new FileInfo(file).Length} bytes");

        // Read right before the call, so that building and writing the file do not count. The
        // limit checked below is 64 MiB, as the shift is evaluated before the comparison.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(new ImageFileCamera(file).View(0));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Decoded whole it would be 1 GiB.
        Assert.True(allocated < 64 << 20, $"{allocated} bytes allocated");
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.Contains("The 16384x16384 image is too large for a camera to read"));
    }

    [Fact]
    public void A_file_over_the_size_limit_is_reported_and_not_read()
    {
        string file = Path.Combine(Pictures, "padded.png");
        using (var stream = File.Create(file))
        {
            // Gives the file a length one byte over the limit without writing content. The stream
            // is closed before the camera opens the file.
            stream.SetLength(CameraPictures.MaxFileBytes + 1);
        }
        Assert.Null(new ImageFileCamera(file).View(0));
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.Contains($"a camera reads image files of at most {CameraPictures.MaxFileBytes} bytes"));
    }

    static byte[] Jpeg(ScreenImage picture)
    {
        // Pixels has to hold four bytes per pixel in RGBA order with straight alpha, because
        // SkiaSharp reads it by this description.
        var info = new SkiaSharp.SKImageInfo(picture.Width, picture.Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
        using SkiaSharp.SKImage image = SkiaSharp.SKImage.FromPixelCopy(info, picture.Pixels);
        using SkiaSharp.SKData data = image.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }

    /// <summary>An opaque black RGB PNG of the given size, deflated row by row so the test never holds its pixels.</summary>
    static byte[] BlankPng(int width, int height)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // In the PNG header this is 8 bits per channel, and colour type 2 on the next line means
        // RGB without alpha. The last three bytes stay 0: standard compression and filtering, no
        // interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(output, "IHDR", header);
        using var pixels = new MemoryStream();
        // Closing the compressor writes out its remaining data and checksum, so the block must end
        // before pixels is copied into the IDAT chunk. leaveOpen keeps that from closing pixels
        // too.
        using (var zlib = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
        {
            // One filter byte, 0 for none, comes before three bytes per pixel. The same zeroed row
            // is written for each line, so a width of 16384 needs only 49,153 bytes.
            byte[] row = new byte[1 + width * 3];
            for (int y = 0; y < height; y++)
            {
                zlib.Write(row);
            }
        }
        Chunk(output, "IDAT", pixels.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: length, type, body and checksum, with big-endian numbers. The length
    /// counts the body alone, while the CRC covers type and body. The type must be four ASCII
    /// letters.
    /// </summary>
    static void Chunk(Stream output, string type, byte[] body)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, body.Length);
        output.Write(number);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. body];
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32.HashToUInt32(typed));
        output.Write(number);
    }
}
