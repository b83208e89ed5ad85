namespace Orvex.Lua;

/// <summary>What a bound member is to a script.</summary>
public enum LuaApiMemberKind
{
    /// <summary>A function: called with '.' when static, with ':' on an object otherwise.</summary>
    Method,

    /// <summary>A property or field of a host object or type, read (and, when writable, written) by name.</summary>
    Property,

    /// <summary>A field a Lua table of a value type carries.</summary>
    Field,

    /// <summary>An event, whose accessor takes handlers with <c>Add</c> and <c>Remove</c>.</summary>
    Event,

    /// <summary>An arithmetic or comparison operator of a value type, as a metamethod ("__add").</summary>
    Operator,
}
