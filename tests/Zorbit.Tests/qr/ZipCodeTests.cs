/*
 * Checks that ZipCode packs text into Base64 over a zlib stream and unpacks it unchanged. Round
 * trips cover fixed samples, generated text and the largest size allowed, while other tests pin
 * the exact packed form. The malformed cases start from real packed output, or from streams built
 * by the local Deflate helper, and damage one property at a time. Refusals are checked by
 * exception type and by a fragment of the message, so rewording a message in ZipCode can fail
 * these tests.
 */
using System.IO.Compression;
using System.Text;
using FsCheck.Xunit;

namespace Zorbit.Tests.QRCodes;

public sealed class ZipCodeTests
{
    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("扫码成功：你好，世界！")]
    [InlineData("混合 mixed 文本 123 🎮🐉")]
    [InlineData("line one\nline two\r\n\ttabbed \0 nul")]
    [InlineData("{\"level\":12,\"stars\":[3,2,3],\"name\":\"小明\"}")]
    public void Texts_come_back_as_they_went_in(string text)
    {
        string packed = ZipCode.Encode(text);

        // Holds the output to the standard Base64 alphabet with at most two padding signs, which
        // rules out the URL variant and line breaks.
        Assert.Matches("^[A-Za-z0-9+/]*={0,2}$", packed);
        Assert.Equal(text, ZipCode.Decode(packed));
    }

    [Property]
    public bool Any_text_of_whole_characters_comes_back(int[] codePoints)
    {
        var text = new StringBuilder();
        foreach (int point in codePoints)
        {
            // The unsigned remainder folds any int into 0 to 0x10FFFF; -1, for example, becomes
            // 0xFFFF.
            int scalar = (int)((uint)point % 0x110000);
            // Rune refuses surrogates, so 0xD800 to 0xDFFF are moved down to 0xD000 to 0xD7FF.
            text.Append(new Rune(scalar is >= 0xD800 and <= 0xDFFF ? scalar - 0x800 : scalar).ToString());
        }
        return ZipCode.Decode(ZipCode.Encode(text.ToString())) == text.ToString();
    }

    [Fact]
    public void The_packed_form_is_a_zlib_stream_at_the_highest_level_in_padded_Base64()
    {
        byte[] packed = Convert.FromBase64String(ZipCode.Encode("hello"));

        // 0x78 0xDA: deflate with a 32 KiB window at the highest compression level.
        Assert.Equal(new byte[] { 0x78, 0xDA }, packed[..2]);
        // Pins the whole output, so a change of compression level or Base64 variant shows up even
        // when the round trip still works.
        Assert.Equal("eNrLSM3JyQcABiwCFQ==", ZipCode.Encode("hello"));
        Assert.Equal("eNoDAAAAAAE=", ZipCode.Encode(""));
        // Inflates with the library alone, so an error shared by Encode and Decode cannot hide.
        using var inflated = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var text = new StreamReader(inflated, Encoding.UTF8);
        Assert.Equal("hello", text.ReadToEnd());
    }

    [Fact]
    public void Repetitive_texts_pack_smaller_than_they_are()
    {
        // One repeat is 17 bytes in UTF-8, so the text has 1700 bytes and the packed form must
        // stay under 170 characters.
        string text = string.Concat(Enumerable.Repeat("关卡 12 通关 ", 100));
        Assert.True(ZipCode.Encode(text).Length < Encoding.UTF8.GetByteCount(text) / 10);
    }

    public static TheoryData<string, string> Malformed()
    {
        byte[] whole = Convert.FromBase64String(ZipCode.Encode("a text that is long enough to cut"));
        byte[] badChecksum = whole.ToArray();
        // Changes the last byte of the four-byte checksum that ends a zlib stream; XOR with a
        // nonzero value is certain to alter it.
        badChecksum[^1] ^= 0x5A;
        // Pairs each packed text with a fragment its error must contain. A zlib header is valid
        // when its two bytes, read as one big-endian number, divide by 31: 0x78BB is 31 * 997 and
        // passes, while 0x78DB leaves a remainder.
        return new TheoryData<string, string>
        {
            { "not Base64 at all!", "is not Base64" },
            { "", "does not hold a whole zlib stream" },
            { Convert.ToBase64String("plain bytes"u8), "does not hold a zlib stream" },
            { Convert.ToBase64String(whole[..^4]), "cut short" },
            { Convert.ToBase64String(whole[..(whole.Length / 2)]), "cut short" },
            { Convert.ToBase64String([.. whole, 1, 2, 3]), "bytes after its end" },
            { Convert.ToBase64String(badChecksum), "zlib stream" },
            { Convert.ToBase64String(Deflate([0xFF, 0xFE, 0x41])), "does not hold UTF-8 text" },
            // The preset-dictionary flag set in a valid header, the dictionary's checksum after it.
            { Convert.ToBase64String([0x78, 0xBB, 0, 0, 0, 1, .. whole[2..]]), "preset dictionary" },
            { Convert.ToBase64String([0x79, .. whole[1..]]), "header 0x79" },
            { Convert.ToBase64String([0x78, 0xDB, .. whole[2..]]), "header 0x78 0xDB" },
            // A window larger than 32 KiB and a method other than deflate, each with a header checksum that holds.
            { Convert.ToBase64String([0x88, 0x1C, .. whole[2..]]), "header 0x88 0x1C" },
            { Convert.ToBase64String([0x77, 0x09, .. whole[2..]]), "header 0x77 0x09" },
            // A valid header before a body that is no deflate data (a block of the reserved type 3).
            { Convert.ToBase64String([0x78, 0xDA, 0xFF, 0xFF, 0xFF, 0xFF, .. whole[^4..]]), "does not hold a zlib stream: " },
            { Convert.ToBase64String([.. whole[..2], .. whole[2..^4].Select(b => (byte)(b ^ 0xA5)), .. whole[^4..]]), "zlib stream" },
            // Two streams back to back; the input ends with the checksum of the first.
            { "eNrLyFQoyUgtSgUADUMDCnjay8hUKMlILUoFAA1DAwo=", "bytes after its end" },
            { Convert.ToBase64String([.. whole[..^4], 0, .. whole[^4..]]), "bytes after its end" },
            { Convert.ToBase64String([.. whole[..^4], .. new byte[100], .. whole[^4..]]), "bytes after its end" },
            { Convert.ToBase64String([.. Convert.FromBase64String(ZipCode.Encode("a")), .. Convert.FromBase64String(ZipCode.Encode("a"))]), "bytes after its end" },
            { Convert.ToBase64String(Deflate(new byte[ZipCode.MaxTextBytes + 1])), $"more than {ZipCode.MaxTextBytes} bytes" },
            { Convert.ToBase64String(Deflate(new byte[16 * 1024 * 1024])), $"more than {ZipCode.MaxTextBytes} bytes" },
        };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_texts_are_refused_with_the_text_in_the_message(string text, string reason)
    {
        var error = Assert.Throws<FormatException>(() => ZipCode.Decode(text));

        Assert.Contains(reason, error.Message);
        // The expected quote comes from ZipCode.Quote, so rows too long to be quoted in full are
        // matched in their shortened form.
        Assert.Contains($"'{ZipCode.Quote(text)}'", error.Message);
    }

    [Fact]
    public void The_largest_text_allowed_comes_back_and_one_byte_more_is_refused_when_packing()
    {
        // The letter z takes one byte in UTF-8, so the character count equals the byte count that
        // the limit is measured in.
        string largest = new('z', ZipCode.MaxTextBytes);

        Assert.Equal(largest, ZipCode.Decode(ZipCode.Encode(largest)));
        var error = Assert.Throws<ArgumentException>(() => ZipCode.Encode(largest + "z"));
        Assert.Contains($"at most {ZipCode.MaxTextBytes}", error.Message);
    }

    [Fact]
    public void A_long_malformed_text_is_quoted_cut_with_its_length()
    {
        string text = new string('!', 500);
        var error = Assert.Throws<FormatException>(() => ZipCode.Decode(text));
        Assert.Contains("(500 characters)", error.Message);
        Assert.True(error.Message.Length < 200, error.Message);
    }

    [Fact]
    public void Half_of_a_surrogate_pair_is_refused_rather_than_replaced()
    {
        // The escape takes exactly four hex digits, so c is a separate character and the unpaired
        // half sits at index 2.
        var error = Assert.Throws<ArgumentException>(() => ZipCode.Encode("ab\uD83Dc"));
        Assert.Contains("index 2", error.Message);
        Assert.Throws<ArgumentNullException>(() => ZipCode.Encode(null!));
        Assert.Throws<ArgumentNullException>(() => ZipCode.Decode(null!));
    }

    /// <summary>
    /// Packs arbitrary bytes, which allows well-formed streams that Encode would refuse to make,
    /// such as invalid UTF-8 or text over the limit.
    /// </summary>
    static byte[] Deflate(byte[] bytes)
    {
        using var packed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so this block has to end
        // before ToArray runs.
        using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(bytes);
        }
        return packed.ToArray();
    }
}
