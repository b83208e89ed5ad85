namespace Orvex.Lua;

/// <summary>
/// Everything a binding set lets scripts reach, read back from the bindings themselves: the source for the
/// API reference, editor annotations and checker globals, so that none of them can drift from what runs.
/// </summary>
/// <param name="Types">The bound types, by Lua path.</param>
/// <param name="StringMethods">Host methods that strings have (<c>("12"):ToInt32()</c>), by name.</param>
/// <param name="ObjectMethods">Host methods that every host object has (an extension over any object), by name.</param>
public sealed record LuaApi(IReadOnlyList<LuaApiType> Types, IReadOnlyList<LuaApiMember> StringMethods, IReadOnlyList<LuaApiMember> ObjectMethods)
{
    /// <summary>
    /// Describes what <paramref name="bindings"/> let scripts reach. The bindings are completed first (as a
    /// Lua environment does), so they can no longer change.
    /// </summary>
    /// <exception cref="NotSupportedException">A bound member carries a type that cannot cross into Lua.</exception>
    public static LuaApi Describe(LuaBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        return new LuaApiReader(bindings).Read();
    }

    /// <summary>The globals the bound types occupy: the first segment of every Lua path, in order.</summary>
    public IReadOnlyList<string> Globals =>
        Types.Select(t => t.LuaPath.Split('.')[0]).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray();
}
