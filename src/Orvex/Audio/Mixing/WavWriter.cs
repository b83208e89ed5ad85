using System.Buffers.Binary;

namespace Orvex;

/// <summary>Writes 16-bit stereo PCM to a WAV file as it comes, and fills in the header's sizes when closed.</summary>
internal sealed class WavWriter : IDisposable
{
    const int HeaderSize = 44;
    // A RIFF file counts its bytes in 32 bits: past this the file would lie about its length.
    const long MaxDataBytes = uint.MaxValue - HeaderSize;

    readonly FileStream _file;
    readonly int _rate;
    byte[] _bytes = [];
    long _dataBytes;

    public WavWriter(string path, int rate)
    {
        _rate = rate;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _file.Write(Header(0));
    }

    /// <summary>Frames written so far.</summary>
    public long Frames => _dataBytes / 4;

    /// <summary>True once the file holds as much as a WAV file can; later frames are dropped.</summary>
    public bool IsFull => _dataBytes + 4 > MaxDataBytes;

    /// <summary>Appends stereo frames (left and right interleaved, -1 to 1; values beyond are clipped).</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        int count = (int)Math.Min(stereo.Length, (MaxDataBytes - _dataBytes) / 4 * 2);
        if (count <= 0)
        {
            return;
        }
        if (_bytes.Length < count * 2)
        {
            _bytes = new byte[count * 2];
        }
        for (int i = 0; i < count; i++)
        {
            float s = float.IsNaN(stereo[i]) ? 0f : Math.Clamp(stereo[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), (short)MathF.Round(s * 32767f));
        }
        _file.Write(_bytes, 0, count * 2);
        _dataBytes += count * 2;
    }

    public void Dispose()
    {
        _file.Position = 0;
        _file.Write(Header(_dataBytes));
        _file.Dispose();
    }

    byte[] Header(long dataBytes)
    {
        byte[] header = new byte[HeaderSize];
        Span<byte> span = header;
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 2);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], _rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], _rate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 4);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);
        return header;
    }
}
