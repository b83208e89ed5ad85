using System.IO.Hashing;
using System.Text;

namespace Zorbit.Pack;

/// <summary>
/// Keeps two packs from writing one output at the same time: the second waits for the first. The lock file is
/// named after the output folder's full path and sits in the temporary folder, so the output holds only what
/// the pack writes.
/// </summary>
internal static class OutputLock
{
    static readonly TimeSpan s_patience = TimeSpan.FromMinutes(2);

    /// <summary>The lock file of the output folder <paramref name="folder"/>.</summary>
    public static string PathFor(string folder)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            // Their file systems ignore case by default: one folder, one lock.
            full = full.ToUpperInvariant();
        }
        ulong hash = XxHash64.HashToUInt64(Encoding.UTF8.GetBytes(full));
        return Path.Combine(Path.GetTempPath(), $"zorbit-pack-{hash:x16}.lock");
    }

    /// <summary>Creates <paramref name="folder"/> when missing and holds its lock until the stream is disposed.</summary>
    public static FileStream Acquire(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = PathFor(folder);
        DateTime giveUp = DateTime.UtcNow + s_patience;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < giveUp)
            {
                Thread.Sleep(50);
            }
        }
    }
}
