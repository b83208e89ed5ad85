using System.Reflection;

namespace Orvex.Lua;

/// <summary>One name of a published enum and the number scripts get for it.</summary>
public sealed record LuaApiEnumValue(string Name, long Value, FieldInfo Source);
