using System.Security.Cryptography;
using System.Text;

namespace Zorbit;

public static partial class ZTool
{
    /// <summary>The MD5 of the stream's bytes from its position to its end, as 32 hexadecimal digits (0–9, A–F).</summary>
    public static string MD5_Stream(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return Convert.ToHexString(MD5.HashData(stream));
    }

    /// <summary>
    /// The MD5 of a file as <see cref="MD5_Stream"/> gives it, read while others may read it too. When the file
    /// cannot be opened or read, the description of the failure instead.
    /// </summary>
    public static string MD5_File(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        try
        {
            using var file = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            return MD5_Stream(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    /// <summary>The 16 bytes of the MD5 of the text's UTF-16 little-endian encoding.</summary>
    public static byte[] MD5_bytes(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return MD5.HashData(Encoding.Unicode.GetBytes(str));
    }

    /// <summary>Bytes 4 to 11 of <see cref="MD5_bytes"/> as 16 hexadecimal digits: abc gives 80C6B3FDA8E3DFC0.</summary>
    public static string MD5_16bit(string str) => Convert.ToHexString(MD5_bytes(str), 4, 8);
}
