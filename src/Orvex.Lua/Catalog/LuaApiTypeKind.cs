namespace Orvex.Lua;

/// <summary>How a bound type appears in Lua.</summary>
public enum LuaApiTypeKind
{
    /// <summary>A class, interface or static class: host objects with methods and properties, and a table of its static members.</summary>
    Class,

    /// <summary>A struct that crosses by value, as a Lua table of its fields.</summary>
    Value,

    /// <summary>An enum, published as a table of numbers.</summary>
    Enum,
}
