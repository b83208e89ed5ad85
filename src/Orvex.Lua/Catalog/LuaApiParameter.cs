namespace Orvex.Lua;

/// <summary>One argument a script passes to a bound function.</summary>
/// <param name="Name">The host parameter's name.</param>
/// <param name="LuaType">Its type as Lua sees it, in the Lua language server's notation ("integer", "string?", "fun(result: integer)").</param>
/// <param name="IsOptional">Whether the argument may be left out.</param>
/// <param name="IsVariadic">Whether any number of such arguments may follow (a params array).</param>
public sealed record LuaApiParameter(string Name, string LuaType, bool IsOptional, bool IsVariadic);
