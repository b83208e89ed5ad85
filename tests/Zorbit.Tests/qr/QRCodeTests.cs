/*
 * Checks two uses of QRCode: packing number lists into Base64 text, and drawing text as a QR
 * picture. The drawn codes are read back, either through the ZXing reader or through
 * QRPictures.Read followed by ZipCode.Decode for text that BuildText packed first. BuildText draws
 * into one static texture, so a test has to read a picture before it asks for the next. Other
 * tests fix the byte layout, the margin and the errors for input that cannot be encoded.
 */
using System.Text;
using Orvex;
using BarcodeFormat = ZXing.BarcodeFormat;
using BarcodeReaderGeneric = ZXing.BarcodeReaderGeneric;
using Result = ZXing.Result;
using ResultMetadataType = ZXing.ResultMetadataType;
using RGBLuminanceSource = ZXing.RGBLuminanceSource;

namespace Zorbit.Tests.QRCodes;

public sealed class QRCodeTests : ShellTest
{
    public QRCodeTests() => StartEngine(DevicePlatform.Android);

    /// <summary>
    /// Worked examples of the cut to 16 bits: 70000 - 65536 = 4464, 65536 leaves 0, and -1 has its
    /// low bits all set, giving 65535. The sign is lost, so a negative number does not come back as
    /// itself.
    /// </summary>
    public static TheoryData<int[], int[]> Lists => new()
    {
        { [], [] },
        { [0], [0] },
        { [1, 2, 3, 500, 65535], [1, 2, 3, 500, 65535] },
        // Only the low 16 bits travel.
        { [-1, 65536, 70000, int.MaxValue, int.MinValue], [65535, 0, 4464, 65535, 0] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Number_lists_come_back_as_their_low_16_bits(int[] values, int[] expected)
    {
        var asked = new List<int>();
        string packed = QRCode.BuildData(values.Length, i =>
        {
            asked.Add(i);
            return values[i];
        });
        var read = new List<(int Index, int Value)>();
        QRCode.ReadData(packed, (i, v) => read.Add((i, v)));

        // The callback must be asked once per index, in rising order, so that a caller may read
        // its numbers from a sequence.
        Assert.Equal(Enumerable.Range(0, values.Length), asked);
        Assert.Equal(expected.Select((v, i) => (i, v)), read);
    }

    [Fact]
    public void Each_number_is_two_bytes_low_byte_first_in_padded_Base64()
    {
        int[] values = [0x0102, 0xFFEE];
        // The bytes are 02 01 for 0x0102 and EE FF for 0xFFEE, and these four bytes in Base64 are
        // "AgHu/w==".
        Assert.Equal("AgHu/w==", QRCode.BuildData(2, i => values[i]));
        Assert.Equal("", QRCode.BuildData(0, i => throw new InvalidOperationException("no number is asked for")));
    }

    /// <summary>
    /// "AQAC" holds the bytes 01 00 02: the first two make 1 and the lone 02 is dropped without an
    /// error. "AQACAAM=" holds 01 00 02 00 03 and gives 1 and 2 in the same way.
    /// </summary>
    [Theory]
    [InlineData("", new int[0])]
    [InlineData("AQAC", new[] { 1 })]
    [InlineData("AQACAAM=", new[] { 1, 2 })]
    public void Reading_stops_before_a_last_single_byte(string packed, int[] expected)
    {
        var read = new List<int>();
        QRCode.ReadData(packed, (i, v) => read.Add(v));
        Assert.Equal(expected, read);
    }

    [Fact]
    public void Malformed_number_lists_and_bad_arguments_are_refused_with_the_value()
    {
        var notBase64 = Assert.Throws<FormatException>(() => QRCode.ReadData("12#$", (_, _) => { }));
        Assert.Contains("'12#$'", notBase64.Message);
        var negative = Assert.Throws<ArgumentOutOfRangeException>(() => QRCode.BuildData(-2, i => i));
        // The exception has to carry the rejected count itself, not just a message.
        Assert.Equal(-2, negative.ActualValue);
        Assert.Throws<ArgumentNullException>(() => QRCode.BuildData(1, null!));
        Assert.Throws<ArgumentNullException>(() => QRCode.ReadData("AAA=", null!));
    }

    [Fact]
    public void BuildText_draws_the_packed_text_into_one_shared_texture()
    {
        Texture2D first = QRCode.BuildText("第一关");
        // The version number is kept now because the second call redraws this same texture object;
        // comparing it afterwards is the way to tell that new pixels were written.
        int version = first.Version;
        Assert.Equal("第一关", ZipCode.Decode(QRPictures.Read(first)!));

        Texture2D second = QRCode.BuildText("second text, a little longer than the first one");
        Assert.Same(first, second);
        Assert.Same(second, QRCode.encoded);
        Assert.Equal((QRCode.TextureSize, QRCode.TextureSize), (second.Width, second.Height));
        Assert.True(second.Version > version);
        Assert.Equal("second text, a little longer than the first one", ZipCode.Decode(QRPictures.Read(second)!));
    }

    [Fact]
    public void A_destroyed_shared_texture_is_made_again()
    {
        Texture2D first = QRCode.BuildText("one");
        // The static field still refers to the destroyed texture at this point, so BuildText has
        // to notice that and create another instead of drawing into it.
        EngineObject.DestroyImmediate(first);

        Texture2D again = QRCode.BuildText("two");
        Assert.NotSame(first, again);
        Assert.Equal("two", ZipCode.Decode(QRPictures.Read(again)!));
    }

    [Fact]
    public void Encode_draws_black_modules_on_white_with_a_margin_of_one_module()
    {
        byte[] rgba = QRCode.Encode("margin", 29, 29);

        Assert.Equal(29 * 29 * 4, rgba.Length);
        // "margin" fits version 1: 21 modules and one module of margin on each side make 23, drawn at one
        // pixel each and centred, so the finder pattern's corner starts at (4, 4).
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, Pixel(rgba, 29, 3, 3));
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, Pixel(rgba, 29, 4, 4));
        // Each pixel takes 4 bytes; red must be fully off or on and equal to blue, which rules out
        // grey edges from scaling.
        Assert.All(Enumerable.Range(0, 29 * 29), i => Assert.True(rgba[i * 4] is 0 or 255 && rgba[i * 4] == rgba[i * 4 + 2]));
    }

    [Fact]
    public void A_text_too_long_for_a_code_or_a_size_too_small_for_it_is_refused()
    {
        // The fixed seed gives the same 4000 characters on each run. That is more than the largest
        // QR code can hold as bytes, 2953.
        var random = new Random(3);
        string noise = new(Enumerable.Range(0, 4000).Select(_ => (char)random.Next('!', '~')).ToArray());
        var tooLong = Assert.Throws<ArgumentException>(() => QRCode.Encode(noise, 256, 256));
        Assert.Contains("4000 characters", tooLong.Message);

        // The smallest QR code is 21 modules wide, so 20 pixels cannot give each module even one
        // pixel.
        var tooSmall = Assert.Throws<ArgumentException>(() => QRCode.Encode(new string('a', 300), 20, 20));
        Assert.Contains("20 × 20", tooSmall.Message);
    }

    [Theory]
    [InlineData("第一关 玩家 7 的存档")]
    [InlineData("Привет, мир")]
    [InlineData("🎲🎯 level ✓")]
    [InlineData("café déjà vu ÿ")]
    [InlineData("a")]
    [InlineData("12345")]
    [InlineData("ﾃｽﾄ 한국어 ελληνικά")]
    public void Texts_are_drawn_as_UTF_8_with_the_character_set_marker(string text)
    {
        Result read = ReadCode(QRCode.Encode(text, 256, 256), 256, 256)!;

        Assert.Equal(text, read.Text);
        if (read.ResultMetadata.TryGetValue(ResultMetadataType.BYTE_SEGMENTS, out object? segments))
        {
            // A text may be split into several byte segments, so they are joined before the
            // comparison with its UTF-8 bytes.
            Assert.Equal(Encoding.UTF8.GetBytes(text), ((IList<byte[]>)segments).SelectMany(b => b));
            // "]Q2" is the standard identifier of a QR code that names its character set, which
            // tells a reader to take the bytes as UTF-8.
            Assert.Equal("]Q2", read.ResultMetadata[ResultMetadataType.SYMBOLOGY_IDENTIFIER]);
        }
        else
        {
            // Digits alone go in the numeric mode, which every reader reads the same.
            Assert.Matches("^[0-9]+$", text);
        }
    }

    [Fact]
    public void An_empty_text_or_half_a_character_is_refused_before_the_library_sees_it()
    {
        var empty = Assert.Throws<ArgumentException>(() => QRCode.Encode("", 64, 64));
        Assert.Contains("empty text", empty.Message);
        Assert.Equal("textForEncoding", empty.ParamName);

        // The text ends with the first half of a surrogate pair. "a" and "b" take indexes 0 and 1,
        // so the message must name index 2.
        var half = Assert.Throws<ArgumentException>(() => QRCode.Encode("ab\ud83c", 64, 64));
        Assert.Contains("index 2", half.Message);
    }

    /// <summary>
    /// Limits the reader to QR codes and returns null when it finds none in the picture.
    /// </summary>
    static Result? ReadCode(byte[] rgba, int width, int height)
    {
        var reader = new BarcodeReaderGeneric();
        reader.Options.PossibleFormats = [BarcodeFormat.QR_CODE];
        return reader.Decode(new RGBLuminanceSource(rgba, width, height, RGBLuminanceSource.BitmapFormat.RGBA32));
    }

    /// <summary>
    /// Rows lie one after the other from y = 0 with 4 bytes per pixel: in a picture 29 wide, pixel
    /// (4, 4) starts at (4 * 29 + 4) * 4 = 480.
    /// </summary>
    static byte[] Pixel(byte[] rgba, int width, int x, int y) => rgba.AsSpan((y * width + x) * 4, 4).ToArray();
}
