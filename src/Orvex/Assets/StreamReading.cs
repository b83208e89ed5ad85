namespace Orvex;

/// <summary>Reads streams whole (files, zip entries) without trusting the sizes they state.</summary>
internal static class StreamReading
{
    /// <summary>
    /// Reads <paramref name="stream"/> to its end. <paramref name="statedLength"/> only sizes the first buffer;
    /// more than an array can hold fails with <see cref="InvalidDataException"/>.
    /// </summary>
    public static byte[] ReadAll(Stream stream, long statedLength, string what, Action<long>? progress = null)
    {
        using var buffer = new MemoryStream((int)Math.Clamp(statedLength, 0, 16 << 20));
        byte[] chunk = new byte[81920];
        long total = 0;
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            total += read;
            if (total > Array.MaxLength)
            {
                throw new InvalidDataException($"{what} is larger than 2 GB.");
            }
            buffer.Write(chunk, 0, read);
            progress?.Invoke(total);
        }
        return buffer.ToArray();
    }
}
