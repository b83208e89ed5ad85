/*
 * Maps the slash-separated paths of the output store to files under one root folder. The base
 * class's Commit decides which paths changed or vanished and passes them to Write, which writes
 * first and deletes afterwards. Kept files already lie in place, so they need no step here.
 */
namespace Zorbit.Pack;

/// <summary>An in-app root that is a folder: the streaming-assets folder of a desktop player, or the product folder of the editor.</summary>
internal sealed class FolderOutput(string root, IEnumerable<OutputRecord> previous) : OutputStore(previous)
{
    public override bool Holds(OutputRecord record)
    {
        var info = new FileInfo(FullPath(record.Path));
        return info.Exists && info.Length == record.Length;
    }

    public override byte[]? ReadPrevious(string path)
    {
        string full = FullPath(path);
        return File.Exists(full) ? File.ReadAllBytes(full) : null;
    }

    protected override void Write(List<string> changed, List<string> removed, SortedDictionary<string, OutputRecord> all, Dictionary<string, byte[]> content)
    {
        foreach (string path in changed)
        {
            WriteFile(FullPath(path), content[path]);
        }
        foreach (string path in removed)
        {
            string full = FullPath(path);
            if (File.Exists(full))
            {
                File.Delete(full);
            }
            RemoveEmptyFolders(Path.GetDirectoryName(full)!);
        }
    }

    string FullPath(string path) => Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar));

    void RemoveEmptyFolders(string folder)
    {
        string top = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        // Climbs from the removed file's folder through its parents until one still holds
        // something, or until the root, whose equal length ends the loop. Removing the sole file
        // "a/b/x" deletes b, then a, and leaves the root.
        while (folder.Length > top.Length && Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any())
        {
            Directory.Delete(folder);
            folder = Path.GetDirectoryName(folder)!;
        }
    }
}
