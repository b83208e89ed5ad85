using Orvex.Lua;

namespace Zorbit.Pack;

/// <summary>Compiles a Lua script with the game's own Lua, without running it, and turns a syntax error into a pack error.</summary>
internal static class ScriptCheck
{
    // Lua shortens long chunk names in its messages; a short one keeps the line number easy to find.
    const string ChunkName = "script";

    /// <summary>Null when the script at <paramref name="path"/> compiles; otherwise its syntax error with the line Lua names.</summary>
    public static PackError? Compile(string path, byte[] bytes)
    {
        if (LuaSyntax.Check(bytes, "=" + ChunkName) is not { } message)
        {
            return null;
        }
        // Lua words it "script:LINE: what is wrong".
        string rest = message.StartsWith(ChunkName + ":", StringComparison.Ordinal) ? message[(ChunkName.Length + 1)..] : message;
        int colon = rest.IndexOf(':');
        if (colon > 0 && int.TryParse(rest.AsSpan(0, colon), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int line))
        {
            return new PackError(path, line, 0, "Lua syntax error: " + rest[(colon + 1)..].TrimStart());
        }
        return new PackError(path, 0, 0, "Lua syntax error: " + rest);
    }
}
