/*
 * Builds a payload in one growing array, in the encoding that PayloadReader reads back. Every
 * write goes through Reserve, which grows the array if needed, advances the length and returns the
 * span to fill.
 */
using System.Buffers.Binary;
using System.Text;

namespace Orvex;

/// <summary>Appends the primitive values of the bundle format (little-endian, variable-length counts) to a growing buffer.</summary>
internal sealed class PayloadWriter
{
    byte[] _buffer;
    int _length;

    public PayloadWriter(int capacity = 256) => _buffer = new byte[Math.Max(16, capacity)];

    public int Length => _length;

    /// <summary>
    /// A view of the current array, not a copy: a later write that grows the buffer leaves it on
    /// the old array.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public void WriteByte(byte value)
    {
        Reserve(1)[0] = value;
    }

    public void WriteVarUInt(ulong value)
    {
        // Ten bytes hold any 64-bit value at seven bits each. The unused ones are given back
        // below, so 300 is written as AC 02 and eight bytes are returned.
        Span<byte> span = Reserve(10);
        int n = 0;
        while (value >= 0x80)
        {
            span[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        span[n++] = (byte)value;
        _length -= 10 - n;
    }

    /// <summary>
    /// Zigzag order keeps small negative numbers short: 0, -1, 1, -2 become 0, 1, 2, 3.
    /// </summary>
    public void WriteVarInt(long value) => WriteVarUInt((ulong)((value << 1) ^ (value >> 63)));

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    public void WriteUInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    public void WriteString(string value)
    {
        // The prefix counts UTF-8 bytes, not characters.
        int count = Encoding.UTF8.GetByteCount(value);
        WriteVarUInt((ulong)count);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>Makes room for <paramref name="count"/> bytes at the end and returns them.</summary>
    public Span<byte> Reserve(int count)
    {
        if (_buffer.Length - _length < count)
        {
            // Computed as long because doubling an array of over 1 GB would overflow an int.
            long wanted = Math.Max((long)_buffer.Length * 2, (long)_length + count);
            if (wanted > Array.MaxLength)
            {
                // Doubling went too far, so only the exact need is tried.
                wanted = (long)_length + count;
                if (wanted > Array.MaxLength)
                {
                    throw new InvalidOperationException("The bundle grows past the largest possible array (2 GB).");
                }
            }
            Array.Resize(ref _buffer, (int)wanted);
        }
        Span<byte> span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    public byte[] ToArray() => Written.ToArray();
}
