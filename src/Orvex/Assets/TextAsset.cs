using System.Text;

namespace Orvex;

/// <summary>A text or binary file shipped as an asset: configuration texts, scripts, data tables.</summary>
public sealed class TextAsset : EngineObject
{
    [SerializeField] byte[] _bytes = [];
    [NonSerialized] string? _text;

    TextAsset()
    {
    }

    /// <summary>Creates a text asset holding <paramref name="text"/> as UTF-8.</summary>
    public TextAsset(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Name = name;
        _bytes = Encoding.UTF8.GetBytes(text);
        _text = text;
    }

    /// <summary>Creates a text asset holding a copy of <paramref name="bytes"/>.</summary>
    public TextAsset(string name, ReadOnlySpan<byte> bytes)
    {
        Name = name;
        _bytes = bytes.ToArray();
    }

    /// <summary>The content as bytes; a new copy on every call.</summary>
    public byte[] Bytes => (byte[])_bytes.Clone();

    /// <summary>Number of bytes of the content.</summary>
    public int Length => _bytes.Length;

    /// <summary>The content read as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string Text => _text ??= DecodeText(_bytes);

    /// <summary>The content as a read-only view, without copying.</summary>
    public ReadOnlySpan<byte> Data => _bytes;

    static string DecodeText(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (span.StartsWith(bom))
        {
            span = span[3..];
        }
        return Encoding.UTF8.GetString(span);
    }
}
