namespace Zorbit.Pack;

/// <summary>Keeps two packs from writing one output at the same time: the second waits for the first.</summary>
internal static class OutputLock
{
    public const string FileName = ".zorbit-pack.lock";

    static readonly TimeSpan s_patience = TimeSpan.FromMinutes(2);

    public static FileStream Acquire(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, FileName);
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
