using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Zorbit.Pack;

/// <summary>
/// Reads a hand-written source as UTF-8 text (a leading byte-order mark is dropped). Bytes that are not
/// UTF-8 are a fault at their line and column, not characters quietly replaced.
/// </summary>
internal static class SourceText
{
    public static string Read(SourceFile source) => Decode(source.Path, File.ReadAllBytes(source.FullPath));

    public static string Decode(string file, byte[] bytes)
    {
        ReadOnlySpan<byte> text = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(3) : bytes;
        char[] chars = ArrayPool<char>.Shared.Rent(Math.Max(text.Length, 1));
        try
        {
            OperationStatus status = Utf8.ToUtf16(text, chars, out int read, out int written, replaceInvalidSequences: false);
            if (status == OperationStatus.Done)
            {
                return new string(chars, 0, written);
            }
            ReadOnlySpan<char> before = chars.AsSpan(0, written);
            int line = before.Count('\n') + 1;
            int column = written - before.LastIndexOf('\n');
            Rune.DecodeFromUtf8(text[read..], out _, out int length);
            string bad = Convert.ToHexString(text.Slice(read, length));
            throw new SourceFault(new PackError(file, line, column, $"is not UTF-8 text: the bytes here (0x{bad}) are no UTF-8 character; save the file as UTF-8"));
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }
}
