/// <summary>The Adler-32 checksum that closes a zlib stream.</summary>
internal static class Adler32
{
    const uint Modulus = 65521;

    // The largest run of bytes whose sums cannot overflow 32 bits before they are reduced.
    const int Run = 5552;

    public static uint Of(ReadOnlySpan<byte> bytes)
    {
        uint a = 1, b = 0;
        while (!bytes.IsEmpty)
        {
            int n = Math.Min(bytes.Length, Run);
            foreach (byte value in bytes[..n])
            {
                a += value;
                b += a;
            }
            a %= Modulus;
            b %= Modulus;
            bytes = bytes[n..];
        }
        return (b << 16) | a;
    }
}
