/*
 * Pins down the scrambled script format: a fixed 8-byte header followed by the plain bytes XORed
 * with a repeating 37-byte key. Data without the complete header passes through decryption
 * unchanged, and an empty array stays empty when encrypted. Fixed examples cover the edges of the
 * header and the key, while the FsCheck properties try the round trip and the length on generated
 * arrays.
 */
using System.Reflection;
using System.Text;
using FsCheck.Xunit;

namespace Zorbit.Tests;

public sealed class TextEncryptTests
{
    private static readonly byte[] Header = [0x8F, 0x5A, 0x53, 0x43, 0x52, 0x0D, 0x0A, 0x1A];

    /// <summary>
    /// The key is read from the metadata of the assembly under test, so the tests follow whatever
    /// key was built in. Single throws if the entry is missing or appears twice.
    /// </summary>
    private static readonly byte[] Key = Encoding.ASCII.GetBytes(typeof(TextEncrypt).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().Single(attribute => attribute.Key == "ZorbitScriptKey").Value!);

    /// <summary>
    /// The expected bytes follow from XOR: a 0 after the header decrypts to Key[0], Key[0] decrypts
    /// to 0, and Key[1] ^ 0xFF decrypts to 0xFF. Seven header bytes, or a header with one byte
    /// changed, do not count as a header and come back as they are.
    /// </summary>
    public static TheoryData<string, byte[], byte[]> Decryptions => new()
    {
        { "empty", [], [] },
        { "exactly the header", Header, [] },
        { "the first 7 header bytes", Header[..7], Header[..7] },
        { "header with its first byte changed", [0x8E, .. Header[1..], 1, 2], [0x8E, .. Header[1..], 1, 2] },
        { "plain script", "return 1"u8.ToArray(), "return 1"u8.ToArray() },
        { "header then one byte", [.. Header, 0], [Key[0]] },
        { "header then two bytes", [.. Header, Key[0], (byte)(Key[1] ^ 0xFF)], [0, 0xFF] },
    };

    [Theory]
    [MemberData(nameof(Decryptions))]
    public void Decrypts_scrambled_bytes_and_passes_anything_else_through(string name, byte[] data, byte[] expected)
    {
        Assert.True(expected.SequenceEqual(TextEncrypt.Decrypt(data)), name);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x8F, 0x5A, 0x53, 0x43, 0x52, 0x0D, 0x0A })]
    [InlineData(new byte[] { 0x72, 0x65, 0x74, 0x75, 0x72, 0x6E })]
    public void Decrypting_bytes_without_the_header_returns_the_same_array(byte[] data)
    {
        // Assert.Same requires the very same array, so a caller with plain scripts pays for no
        // copy.
        Assert.Same(data, TextEncrypt.Decrypt(data));
    }

    [Fact]
    public void Encrypting_an_empty_array_returns_it()
    {
        var empty = Array.Empty<byte>();

        Assert.Same(empty, TextEncrypt.Encrypt(empty));
    }

    [Fact]
    public void Scrambled_file_is_the_header_then_each_byte_xored_with_the_key_restarting_every_37()
    {
        // Eighty bytes cover two full turns of the key and 6 bytes of a third (37 + 37 + 6). The
        // values wrap at 256, so index 37 holds 259 - 256 = 3.
        var plain = Enumerable.Range(0, 80).Select(i => (byte)(i * 7)).ToArray();

        var scrambled = TextEncrypt.Encrypt(plain);

        byte[] expected = [.. Header, .. plain.Select((value, i) => (byte)(value ^ Key[i % 37]))];
        Assert.Equal(expected, scrambled);
    }

    [Fact]
    public void Key_byte_zero_serves_plain_bytes_zero_and_thirty_seven()
    {
        // XOR with zero leaves the key itself visible: positions 8 to 44 show it once, and
        // position 45, the plain byte 37, starts it again.
        var scrambled = TextEncrypt.Encrypt(new byte[38]);

        Assert.Equal(Key, scrambled[8..45]);
        Assert.Equal(Key[0], scrambled[8 + 37]);
    }

    [Fact]
    public void Key_is_the_37_character_build_setting()
    {
        Assert.Equal(37, Key.Length);
        // The range 0x20 to 0x7E is printable ASCII, which keeps the ASCII conversion of the
        // setting lossless.
        Assert.All(Key, value => Assert.InRange(value, (byte)0x20, (byte)0x7E));
    }

    [Property]
    public bool Decrypt_undoes_Encrypt(byte[] plain) => TextEncrypt.Decrypt(TextEncrypt.Encrypt(plain)).SequenceEqual(plain);

    [Property]
    public bool Scrambled_bytes_are_the_header_then_as_many_bytes_as_the_plain_ones(byte[] plain)
    {
        var scrambled = TextEncrypt.Encrypt(plain);
        // Empty input is the exception to the rule of 8 extra bytes: it gets no header.
        return plain.Length == 0 ? scrambled.Length == 0 : scrambled.Length == plain.Length + 8 && scrambled.AsSpan().StartsWith(Header);
    }
}
