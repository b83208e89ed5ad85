/*
 * Checks that Font accepts a WOFF file and exposes the unpacked font in Data, and that damaged
 * files are refused with an ArgumentException. Each test starts from EmojiWoff, which reads the
 * file afresh, so Set and Garble can spoil the array in place. The offsets used follow the WOFF
 * layout: a 44-byte header, then directory entries of 20 bytes each, with big-endian numbers.
 */
using System.Buffers.Binary;
using Orvex.Tests.UI;
using SkiaSharp;

namespace Orvex.Tests.Assets;

public sealed class WoffFileTests
{
    static byte[] EmojiWoff() => File.ReadAllBytes(TestFonts.PackageFile("@fontsource/noto-color-emoji/files/noto-color-emoji-emoji-400-normal.woff"));

    [Fact]
    public void A_web_font_unpacks_into_the_font_file_it_wraps()
    {
        var font = new Font("emoji", EmojiWoff(), "Noto Color Emoji");

        using SKTypeface typeface = SKTypeface.FromData(SKData.CreateCopy(font.Data));
        Assert.NotNull(typeface);
        // This is the version tag that opens a TrueType font file; a WOFF file opens with its own
        // signature instead.
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(font.Data));
        Assert.True(typeface.GlyphCount > 40_000, $"{typeface.GlyphCount} glyphs");
        using var skia = new SKFont(typeface);
        // Glyph 0 stands for a missing character, so any other index means the character map
        // survived unpacking.
        Assert.NotEqual(0, skia.GetGlyph(0x1F44D));
    }

    /// <summary>
    /// Within a directory entry, byte 4 holds the table's offset and byte 12 its unpacked length.
    /// The first entry spans bytes 44 to 63, so a cut at 60 leaves it incomplete.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "cut inside the table directory", w => w[..60] },
        { "a table past the end", w => Set(w, 44 + 4, (uint)w.Length) },
        { "a table that claims to unpack past the cap", w => Set(w, 44 + 12, (uint)(WoffFile.MaxUnpackedSize + 1)) },
        { "a compressed table that does not inflate", w => Garble(w) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_web_font_is_refused_with_the_reason(string damage, Func<byte[], byte[]> spoil)
    {
        byte[] woff = spoil(EmojiWoff());

        var error = Assert.Throws<ArgumentException>(() => new Font("emoji", woff, "Noto Color Emoji"));
        Assert.True(error.Message.Contains("web font"), $"{damage}: {error.Message}");
    }

    static byte[] Set(byte[] woff, int at, uint value)
    {
        BinaryPrimitives.WriteUInt32BigEndian(woff.AsSpan(at), value);
        return woff;
    }

    /// <summary>Overwrites the start of the first compressed table's data.</summary>
    static byte[] Garble(byte[] woff)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(woff.AsSpan(12));
        for (int i = 0; i < count; i++)
        {
            int entry = 44 + i * 20;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(woff.AsSpan(entry + 4));
            uint compressed = BinaryPrimitives.ReadUInt32BigEndian(woff.AsSpan(entry + 8));
            uint length = BinaryPrimitives.ReadUInt32BigEndian(woff.AsSpan(entry + 12));
            // WOFF stores a table as it is when compression does not shorten it, so only a smaller
            // stored length marks data that has to be inflated.
            if (compressed < length)
            {
                // The fill covers the zlib header, and 0xFF there names no valid compression
                // method.
                woff.AsSpan(offset, 16).Fill(0xFF);
                return woff;
            }
        }
        throw new InvalidOperationException("The web font has no compressed table.");
    }
}
