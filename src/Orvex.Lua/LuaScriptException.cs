namespace Orvex.Lua;

/// <summary>
/// A Lua error seen from the host: a chunk that does not compile, a script that raised, or a host exception
/// that travelled through Lua and came back.
/// </summary>
public sealed class LuaScriptException : Exception
{
    /// <summary>Creates the exception from the Lua message and the Lua traceback.</summary>
    public LuaScriptException(string luaMessage, string? luaTraceback, Exception? innerException = null)
        : base(luaMessage, innerException)
    {
        LuaMessage = luaMessage;
        LuaTraceback = luaTraceback;
    }

    /// <summary>The Lua error message, with the chunk name and line where Lua knows them ("Game:12: ...").</summary>
    public string LuaMessage { get; }

    /// <summary>The Lua stack at the point of the error ("stack traceback: ..."), or null for compile errors.</summary>
    public string? LuaTraceback { get; }

    /// <inheritdoc />
    public override string ToString() =>
        LuaTraceback is null ? base.ToString() : base.ToString() + Environment.NewLine + LuaTraceback;
}
