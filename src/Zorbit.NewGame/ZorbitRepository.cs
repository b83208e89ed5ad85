namespace Zorbit.NewGame;

/// <summary>The Zorbit repository this tool was built in, whose commands a new game is played with from there.</summary>
internal static class ZorbitRepository
{
    /// <summary>The folder holding Zorbit.slnx above the tool, or null for a tool copied elsewhere.</summary>
    public static string? Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Zorbit.slnx")))
            {
                return folder.FullName;
            }
        }
        return null;
    }
}
