using System.Buffers.Binary;
using System.Text;

namespace Orvex;

/// <summary>
/// Reads the primitive values of the bundle format from one region of a byte array. Every read is checked
/// against the end of the region, and every count against the bytes left, so forged lengths fail with a
/// <see cref="BundleFormatException"/> instead of reading past the end or allocating without bound.
/// </summary>
internal sealed class PayloadReader
{
    readonly byte[] _data;
    readonly int _end;
    readonly string _what;
    int _position;

    public PayloadReader(byte[] data, int start, int length, string what)
    {
        _data = data;
        _position = start;
        _end = start + length;
        _what = what;
    }

    public int Position => _position;

    public int Remaining => _end - _position;

    public bool AtEnd => _position == _end;

    public byte ReadByte() => Take(1)[0];

    public ulong ReadVarUInt()
    {
        ulong result = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = ReadByte();
            result |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return result;
            }
        }
        throw Fail("a number is longer than ten bytes");
    }

    public long ReadVarInt()
    {
        ulong raw = ReadVarUInt();
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    /// <summary>A count of items that each take at least <paramref name="minimumSize"/> bytes; more than the bytes left can hold is refused.</summary>
    public int ReadCount(int minimumSize = 1)
    {
        ulong count = ReadVarUInt();
        if (count > (ulong)(Remaining / Math.Max(1, minimumSize)))
        {
            throw Fail($"a count of {count} items does not fit in the {Remaining} bytes left");
        }
        return (int)count;
    }

    /// <summary>A non-negative number that must fit a 32-bit count or index.</summary>
    public int ReadIndex()
    {
        ulong value = ReadVarUInt();
        if (value > int.MaxValue)
        {
            throw Fail($"the number {value} is out of range");
        }
        return (int)value;
    }

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public string ReadString()
    {
        int count = ReadCount();
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take(count));
        }
        catch (DecoderFallbackException)
        {
            throw Fail("a text is not valid UTF-8");
        }
    }

    public ReadOnlySpan<byte> ReadSpan(int count) => Take(count);

    /// <summary>The array and offset of the next <paramref name="count"/> bytes, which are skipped.</summary>
    public int Skip(int count)
    {
        int start = _position;
        Take(count);
        return start;
    }

    public byte[] Data => _data;

    public BundleFormatException Fail(string problem) => new($"{_what}: {problem}");

    ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > _end - _position)
        {
            throw Fail($"it ends early (needs {count} more bytes at offset {_position}, {Math.Max(0, _end - _position)} left)");
        }
        var span = new ReadOnlySpan<byte>(_data, _position, count);
        _position += count;
        return span;
    }
}
