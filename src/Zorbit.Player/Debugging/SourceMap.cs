namespace Zorbit.Player.Debugging;

/// <summary>
/// Scripts' chunk names ("@UI/Hello/Hello") and their files in the product folder
/// ("{product}/{LuaPath}/UI/Hello/Hello.lua"), both ways. The scripts folder is known once the game's
/// configuration is read (<see cref="Ready"/>); until then no file maps.
/// </summary>
internal sealed class SourceMap(string productFolder)
{
    volatile string? _scripts;

    /// <summary>Whether the scripts folder is known.</summary>
    public bool IsReady => _scripts is not null;

    /// <summary>Fixes the scripts folder: the product folder's <paramref name="luaPath"/> ("LuaPath" of "ZorbitSuite.Lua").</summary>
    public void Ready(string? luaPath) => _scripts = Path.GetFullPath(Path.Combine(productFolder, luaPath ?? ""));

    /// <summary>The file of a chunk, or null for a chunk that is not a script of the product.</summary>
    public string? FileOf(string chunkName)
    {
        if (_scripts is not { } scripts || !chunkName.StartsWith('@'))
        {
            return null;
        }
        string file = Path.GetFullPath(Path.Combine(scripts, chunkName[1..] + ".lua"));
        return file.StartsWith(scripts, StringComparison.Ordinal) ? file : null;
    }

    /// <summary>The chunk name of a script file, or null for a file outside the scripts folder (or before the folder is known).</summary>
    public string? ChunkOf(string file)
    {
        if (_scripts is not { } scripts)
        {
            return null;
        }
        string relative = Path.GetRelativePath(scripts, Path.GetFullPath(file));
        if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) || !relative.EndsWith(".lua", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        return "@" + relative[..^4].Replace('\\', '/');
    }
}
