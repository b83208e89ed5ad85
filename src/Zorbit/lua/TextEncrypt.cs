using System.Reflection;
using System.Text;

/// <summary>
/// Scrambles Lua scripts for packaging and unscrambles them for running. A scrambled file is an 8-byte
/// header followed by the plain bytes, each XORed with the key byte at (its index within the plain bytes)
/// modulo the key length; there is no length field, checksum or padding. The header is the magic sequence
/// 0x8F 'Z' 'S' 'C' 'R' 0x0D 0x0A 0x1A: its first byte never starts UTF-8 text, and the CR LF and the
/// end-of-file byte expose a copy that altered line ends. The key is the 37-character build setting
/// <c>ZorbitScriptKey</c>, which the packer and the running game share. This is obfuscation, not encryption:
/// the key ships with the game.
/// </summary>
public static class TextEncrypt
{
    private const string KeyMetadataName = "ZorbitScriptKey";
    private const int KeyLength = 37;

    private static readonly byte[] Header = [0x8F, (byte)'Z', (byte)'S', (byte)'C', (byte)'R', 0x0D, 0x0A, 0x1A];

    private static readonly byte[] Key = ReadKey();

    /// <summary>
    /// Scrambles <paramref name="plain"/> into a new array: the header, then the XORed bytes. An empty array
    /// is returned as it is.
    /// </summary>
    public static byte[] Encrypt(byte[] plain)
    {
        ArgumentNullException.ThrowIfNull(plain);
        if (plain.Length == 0)
        {
            return plain;
        }

        var scrambled = new byte[Header.Length + plain.Length];
        Header.CopyTo(scrambled, 0);
        Xor(plain, scrambled.AsSpan(Header.Length));
        return scrambled;
    }

    /// <summary>
    /// Unscrambles <paramref name="data"/> into a new array when it starts with the header. Anything else is
    /// taken for a plain script and returned as the very same array, without copying.
    /// </summary>
    public static byte[] Decrypt(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!data.AsSpan().StartsWith(Header))
        {
            return data;
        }

        var plain = new byte[data.Length - Header.Length];
        Xor(data.AsSpan(Header.Length), plain);
        return plain;
    }

    private static void Xor(ReadOnlySpan<byte> source, Span<byte> target)
    {
        for (var i = 0; i < source.Length; i++)
        {
            target[i] = (byte)(source[i] ^ Key[i % KeyLength]);
        }
    }

    private static byte[] ReadKey()
    {
        var key = typeof(TextEncrypt).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(attribute => attribute.Key == KeyMetadataName)?.Value;
        if (key is null || key.Length != KeyLength || !Ascii.IsValid(key))
        {
            throw new InvalidOperationException(
                $"The build setting {KeyMetadataName} must be {KeyLength} ASCII characters; this build has {key?.Length.ToString() ?? "none"}.");
        }

        return Encoding.ASCII.GetBytes(key);
    }
}
