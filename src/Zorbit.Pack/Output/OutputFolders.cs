namespace Zorbit.Pack;

/// <summary>The folders a pack creates for its output, and their removal when the pack fails before writing anything.</summary>
internal static class OutputFolders
{
    /// <summary>The outermost folder on the way to <paramref name="folder"/> that does not exist yet, or null when it exists.</summary>
    public static string? FirstMissing(string folder)
    {
        string? missing = null;
        for (string? dir = Path.GetFullPath(folder); dir is not null && !Directory.Exists(dir); dir = Path.GetDirectoryName(dir))
        {
            missing = dir;
        }
        return missing;
    }

    /// <summary>
    /// Removes <paramref name="folder"/> and its parents up to <paramref name="outermost"/> as long as they are
    /// empty; a folder that holds anything else stays.
    /// </summary>
    public static void RemoveIfEmpty(string folder, string outermost)
    {
        try
        {
            string stop = Path.GetFullPath(outermost);
            for (string? dir = Path.GetFullPath(folder); dir is not null && dir.Length >= stop.Length; dir = Path.GetDirectoryName(dir))
            {
                if (!Directory.Exists(dir) || Directory.EnumerateFileSystemEntries(dir).Any())
                {
                    return;
                }
                Directory.Delete(dir);
                if (dir == stop)
                {
                    return;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Another pack may be starting in it; the folder is only left over, never wrong.
        }
    }
}
