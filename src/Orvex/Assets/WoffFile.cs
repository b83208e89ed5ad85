/*
 * Rebuilds a plain font file in memory from a compressed web font. IsWoff recognises the format
 * and must have returned true before Unpack runs, because Unpack reads fixed header positions
 * without checking the length or signature again. Unpack makes two passes: the first checks each
 * directory entry and adds up the output size, the second writes the new directory and the tables
 * into one array of that size. Inflate handles the tables that were stored compressed.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Orvex;

/// <summary>
/// Unpacks a WOFF (version 1) web font into the TrueType or OpenType file it wraps: each table is stored
/// zlib-compressed or as it is. Colour emoji fonts are published this way on npm.
/// </summary>
internal static class WoffFile
{
    const uint Signature = 0x774F4646u; // wOFF
    const int HeaderSize = 44;
    const int EntrySize = 20;

    /// <summary>The most a web font may unpack to; the largest font the device ships unpacks to 25 MB.</summary>
    public const long MaxUnpackedSize = 256L << 20;

    public static bool IsWoff(ReadOnlySpan<byte> data) => data.Length >= HeaderSize && BinaryPrimitives.ReadUInt32BigEndian(data) == Signature;

    /// <summary>The font file inside <paramref name="woff"/>; <see cref="InvalidDataException"/> when a table lies outside the file or does not unpack to its stated length.</summary>
    public static byte[] Unpack(ReadOnlySpan<byte> woff)
    {
        uint flavor = BinaryPrimitives.ReadUInt32BigEndian(woff[4..]);
        int count = BinaryPrimitives.ReadUInt16BigEndian(woff[12..]);
        if (HeaderSize + (long)count * EntrySize > woff.Length)
        {
            throw new InvalidDataException($"The web font's table directory ({count} tables) runs past its {woff.Length} bytes.");
        }
        var tables = new (uint Tag, uint Checksum, int Offset, int Compressed, int Length)[count];
        // The output starts with a 12-byte header and one 16-byte record per table. The sum is a
        // long, so many large tables cannot wrap it before the limit is checked.
        long total = 12 + 16L * count;
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> entry = woff.Slice(HeaderSize + i * EntrySize, EntrySize);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(entry[4..]);
            uint compressed = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            // The long addition keeps a huge offset from wrapping past the test. Passing these
            // checks is also what makes the casts to int below lossless.
            if (offset + (long)compressed > woff.Length || compressed > length || length > MaxUnpackedSize)
            {
                throw new InvalidDataException($"Table {i} of the web font ({compressed} bytes at {offset}, {length} unpacked) does not fit its {woff.Length} bytes.");
            }
            tables[i] = (BinaryPrimitives.ReadUInt32BigEndian(entry), BinaryPrimitives.ReadUInt32BigEndian(entry[16..]), (int)offset, (int)compressed, (int)length);
            // Tables start on four-byte boundaries, so a table of 5 bytes takes 8. The second pass
            // must round the same way, or the tables would not fit the array.
            total += (length + 3) & ~3u;
        }
        if (total > MaxUnpackedSize)
        {
            throw new InvalidDataException($"The web font would unpack to {total} bytes, more than the {MaxUnpackedSize} a font may take.");
        }
        var font = new byte[total];
        BinaryPrimitives.WriteUInt32BigEndian(font, flavor);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), (ushort)count);
        // The largest power of two not above the count, from which the header's three
        // binary-search fields follow: 10 tables give 8, so 128, 3 and 32 are written.
        int power = count == 0 ? 0 : 1 << (int)Math.Log2(count);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(6), (ushort)(power * 16));
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(8), (ushort)(count == 0 ? 0 : Math.Log2(count)));
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(10), (ushort)(count * 16 - power * 16));
        int position = 12 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var table = tables[i];
            Span<byte> record = font.AsSpan(12 + 16 * i, 16);
            BinaryPrimitives.WriteUInt32BigEndian(record, table.Tag);
            // The checksum is carried over from the web font, neither recomputed nor compared with
            // the data.
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], table.Checksum);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)position);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)table.Length);
            Span<byte> target = font.AsSpan(position, table.Length);
            ReadOnlySpan<byte> stored = woff.Slice(table.Offset, table.Compressed);
            // Equal lengths mark a table stored as it is; a compressed one is shorter than its
            // unpacked length.
            if (table.Compressed == table.Length)
            {
                stored.CopyTo(target);
            }
            else
            {
                Inflate(stored, target, i);
            }
            position += (table.Length + 3) & ~3;
        }
        return font;
    }

    /// <summary>
    /// Pins the span so a stream can read it without a copy; both streams are disposed before the
    /// pin ends. Data that runs out early or is corrupt surfaces as one InvalidDataException naming
    /// the table.
    /// </summary>
    static unsafe void Inflate(ReadOnlySpan<byte> stored, Span<byte> target, int table)
    {
        fixed (byte* source = stored)
        {
            using var input = new UnmanagedMemoryStream(source, stored.Length);
            using var zlib = new ZLibStream(input, CompressionMode.Decompress);
            try
            {
                zlib.ReadExactly(target);
            }
            catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException)
            {
                throw new InvalidDataException($"Table {table} of the web font does not unpack to its stated {target.Length} bytes.", ex);
            }
        }
    }
}
