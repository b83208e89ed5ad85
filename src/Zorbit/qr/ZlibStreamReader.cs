using System.Buffers.Binary;
using System.IO.Compression;

/// <summary>
/// Unpacks exactly one whole zlib stream (RFC 1950) and nothing else: the header is checked before inflating,
/// the output is bounded, the stream must end right before its checksum, and the checksum must match.
/// </summary>
internal static class ZlibStreamReader
{
    // Two header bytes, one empty final block (two bytes at least) and the four checksum bytes.
    const int MinimumStream = 8;

    const int PresetDictionaryFlag = 0x20;

    /// <summary>The bytes the stream in <paramref name="packed"/> holds, at most <paramref name="maxBytes"/> of them.</summary>
    /// <exception cref="FormatException">The bytes are not one whole zlib stream, or it holds more than <paramref name="maxBytes"/> bytes; the message says which.</exception>
    public static byte[] Inflate(byte[] packed, int maxBytes)
    {
        CheckHeader(packed);
        int bodyEnd = packed.Length - 4;
        var body = new EndFindingStream(packed, 2, bodyEnd);
        using var text = new MemoryStream();
        try
        {
            using var inflater = new DeflateStream(body, CompressionMode.Decompress);
            byte[] buffer = new byte[16 * 1024];
            int read;
            while ((read = inflater.Read(buffer)) > 0)
            {
                if (text.Length + read > maxBytes)
                {
                    throw new FormatException($"unpacks to more than {maxBytes} bytes, the most a packed text may hold");
                }
                text.Write(buffer, 0, read);
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            throw new FormatException($"does not hold a zlib stream: {ex.Message}", ex);
        }
        if (body.ReadPastEnd)
        {
            throw new FormatException("does not hold a whole zlib stream: it is cut short");
        }
        if (body.Position != bodyEnd)
        {
            throw new FormatException("does not hold a whole zlib stream: it has bytes after its end");
        }
        ReadOnlySpan<byte> unpacked = text.GetBuffer().AsSpan(0, (int)text.Length);
        if (System.IO.Hashing.Adler32.HashToUInt32(unpacked) != BinaryPrimitives.ReadUInt32BigEndian(packed.AsSpan(bodyEnd)))
        {
            throw new FormatException("does not hold a whole zlib stream: its checksum does not match what it unpacks to");
        }
        return unpacked.ToArray();
    }

    static void CheckHeader(byte[] packed)
    {
        if (packed.Length < MinimumStream)
        {
            throw new FormatException($"does not hold a whole zlib stream: {packed.Length} bytes are too few for one");
        }
        byte method = packed[0], flags = packed[1];
        if ((method & 0x0F) != 8 || method >> 4 > 7 || ((method << 8) | flags) % 31 != 0)
        {
            throw new FormatException($"does not hold a zlib stream: its header 0x{method:X2} 0x{flags:X2} is not that of deflated data");
        }
        if ((flags & PresetDictionaryFlag) != 0)
        {
            throw new FormatException("does not hold a zlib stream that stands alone: it needs a preset dictionary, which no packed text uses");
        }
    }

    /// <summary>
    /// The deflated bytes as the inflater reads them. The inflater takes in whole chunks and stops reading once its
    /// stream has ended, so the last bytes are handed over one at a time: where it stopped there is then exactly
    /// where the stream ended. An end earlier than those last bytes stops it at a chunk boundary before them.
    /// </summary>
    sealed class EndFindingStream(byte[] bytes, int start, int end) : Stream
    {
        const int SingleBytes = 64;

        int _position = start;

        /// <summary>Whether the inflater wanted bytes beyond the end: its stream did not end in them.</summary>
        public bool ReadPastEnd { get; private set; }

        public override long Position
        {
            get => _position;
            set => throw new NotSupportedException();
        }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            if (_position >= end)
            {
                ReadPastEnd = true;
                return 0;
            }
            int chunkEnd = end - SingleBytes;
            int n = _position < chunkEnd ? Math.Min(buffer.Length, chunkEnd - _position) : Math.Min(buffer.Length, 1);
            bytes.AsSpan(_position, n).CopyTo(buffer);
            _position += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
