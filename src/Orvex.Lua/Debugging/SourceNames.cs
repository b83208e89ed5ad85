using System.Text;

namespace Orvex.Lua.Debugging;

/// <summary>
/// The chunk names the line hook reads, without a new string per line: the last few names are kept with
/// their bytes, and a record whose source bytes match one of them gets the kept string.
/// </summary>
internal sealed unsafe class SourceNames
{
    private const int Kept = 8;

    private readonly byte[][] _bytes = new byte[Kept][];
    private readonly string[] _names = new string[Kept];
    private int _next;

    /// <summary>The source of a record that "S" was asked for.</summary>
    public string Name(nint record)
    {
        byte* source = *(byte**)(record + 32);
        nuint length = *(nuint*)(record + 40);
        if (source is null)
        {
            return "";
        }
        var bytes = new ReadOnlySpan<byte>(source, (int)length);
        for (int i = 0; i < Kept; i++)
        {
            if (_bytes[i] is { } kept && bytes.SequenceEqual(kept))
            {
                return _names[i];
            }
        }
        string name = Encoding.UTF8.GetString(bytes);
        _bytes[_next] = bytes.ToArray();
        _names[_next] = name;
        _next = (_next + 1) % Kept;
        return name;
    }
}
