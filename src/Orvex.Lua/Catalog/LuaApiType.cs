namespace Orvex.Lua;

/// <summary>One bound type as scripts reach it.</summary>
/// <param name="LuaPath">The path of its table ("Orvex.SceneObject", or a plain global such as "AdsMgr").</param>
/// <param name="HostType">The host type.</param>
/// <param name="Kind">How it appears in Lua.</param>
/// <param name="BasePath">The path of the nearest bound base class, whose instance members its objects have too.</param>
/// <param name="Members">Its own members, by name; inherited ones are listed on the base.</param>
/// <param name="Values">An enum's names and numbers, in declaration order.</param>
public sealed record LuaApiType(
    string LuaPath,
    Type HostType,
    LuaApiTypeKind Kind,
    string? BasePath,
    IReadOnlyList<LuaApiMember> Members,
    IReadOnlyList<LuaApiEnumValue> Values);
