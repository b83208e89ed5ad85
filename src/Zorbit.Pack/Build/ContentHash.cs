using System.IO.Hashing;
using System.Text;

namespace Zorbit.Pack;

/// <summary>The content hashes of incremental packing: 128-bit xxHash, written as 32 hex digits.</summary>
internal static class ContentHash
{
    public static string Of(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(XxHash128.Hash(data));

    public static string OfFile(string path) => Of(File.ReadAllBytes(path));

    /// <summary>The hash of several texts taken together (each one delimited, so "ab"+"c" differs from "a"+"bc").</summary>
    public static string OfTexts(IEnumerable<string> parts)
    {
        var hash = new XxHash128();
        Span<byte> length = stackalloc byte[4];
        foreach (string part in parts)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(part);
            BitConverter.TryWriteBytes(length, bytes.Length);
            hash.Append(length);
            hash.Append(bytes);
        }
        return Convert.ToHexStringLower(hash.GetCurrentHash());
    }
}
