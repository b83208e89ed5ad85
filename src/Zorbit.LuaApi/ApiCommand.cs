namespace Zorbit.LuaApiWriter;

/// <summary>
/// Writes the Lua API reference, the Lua language server's annotations and the luacheck settings from the
/// shell's Lua bindings; with <c>--check</c> it only says which copies are stale, and fails when any is.
/// </summary>
public static class ApiCommand
{
    /// <summary>
    /// Runs the command on <paramref name="args"/> (<c>[--check] [--out DIR]</c>) and returns the exit code: 0 written or
    /// up to date, 1 stale with <c>--check</c>, 2 a malformed command line. The files go under DIR; without it, under
    /// the repository root at or above the working folder (every file), else the working folder: a game's own
    /// folder, which holds only the editor files (the annotations and the luacheck settings).
    /// </summary>
    /// <param name="args">The command line after the command's name.</param>
    /// <param name="command">The command that renews the files, as a stale file's message names it.</param>
    public static int Run(string[] args, string command)
    {
        bool check = false;
        string? root = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--check")
            {
                check = true;
            }
            else if (args[i] == "--out" && i + 1 < args.Length)
            {
                root = Path.GetFullPath(args[++i]);
            }
            else
            {
                Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: {command} [--check] [--out DIR]");
                return 2;
            }
        }
        bool gameFolder = root is null && ApiFiles.TryFindRoot(Environment.CurrentDirectory) is null;
        root ??= ApiFiles.TryFindRoot(Environment.CurrentDirectory) ?? Environment.CurrentDirectory;
        (IReadOnlyDictionary<string, string> files, int entries) = ApiFiles.Generate();
        if (gameFolder)
        {
            files = files.Where(static f => f.Key is ApiFiles.Annotations or ApiFiles.Luacheck).ToDictionary();
        }
        IReadOnlyList<string> stale = ApiFiles.Stale(root, files);
        if (check)
        {
            foreach (string path in stale)
            {
                Console.Error.WriteLine($"{path} is stale: run {command}");
            }
            return stale.Count == 0 ? 0 : 1;
        }
        foreach (string path in stale)
        {
            string full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, files[path]);
            Console.WriteLine($"Wrote {path}");
        }
        Console.WriteLine($"The Lua API reference holds {entries} entries; {files.Count - stale.Count} of {files.Count} files were up to date.");
        return 0;
    }
}
