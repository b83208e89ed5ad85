namespace Zorbit;

/// <summary>The framework's stateless utilities.</summary>
public static partial class ZTool
{
    /// <summary>
    /// Whether files can be written in <paramref name="folder"/>: creates a file with a random name there,
    /// writes "1", closes and deletes it. False when any step fails (including a missing folder).
    /// </summary>
    public static bool HasWriteAccessToFolder(string? folder)
    {
        if (string.IsNullOrEmpty(folder))
        {
            return false;
        }
        string probe = Path.Combine(folder, Path.GetRandomFileName());
        try
        {
            File.WriteAllText(probe, "1");
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
