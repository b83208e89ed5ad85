using System.Reflection;

namespace Orvex.Lua;

/// <summary>One way of calling a bound function: its arguments and what it returns.</summary>
/// <param name="Parameters">The arguments after the receiver.</param>
/// <param name="Results">The Lua types of the returned values, in order: the result, then by-reference and out values.</param>
/// <param name="Source">The host method or constructor called; null when the binding calls code of its own.</param>
/// <param name="IsExtension">Whether a static helper method is bound as a method of its first parameter's type.</param>
public sealed record LuaApiSignature(IReadOnlyList<LuaApiParameter> Parameters, IReadOnlyList<string> Results, MethodBase? Source, bool IsExtension);
