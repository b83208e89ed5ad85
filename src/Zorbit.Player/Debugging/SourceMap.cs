namespace Zorbit.Player.Debugging;

/// <summary>
/// Scripts' chunk names ("@UI/Hello/Hello") and their files in the product folder
/// ("{product}/{LuaPath}/UI/Hello/Hello.lua"), both ways.
/// </summary>
internal sealed class SourceMap(string productFolder, Func<string?> luaPath)
{
    string ScriptsFolder => Path.GetFullPath(Path.Combine(productFolder, luaPath() ?? ""));

    /// <summary>The file of a chunk, or null for a chunk that is not a script of the product.</summary>
    public string? FileOf(string chunkName)
    {
        if (!chunkName.StartsWith('@'))
        {
            return null;
        }
        string file = Path.GetFullPath(Path.Combine(ScriptsFolder, chunkName[1..] + ".lua"));
        return file.StartsWith(ScriptsFolder, StringComparison.Ordinal) ? file : null;
    }

    /// <summary>The chunk name of a script file, or null for a file outside the scripts folder.</summary>
    public string? ChunkOf(string file)
    {
        string relative = Path.GetRelativePath(ScriptsFolder, Path.GetFullPath(file));
        if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) || !relative.EndsWith(".lua", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        return "@" + relative[..^4].Replace('\\', '/');
    }
}
