using System.Reflection;

namespace Orvex.Lua;

/// <summary>One member of a bound type as scripts reach it.</summary>
/// <param name="Name">Its Lua name.</param>
/// <param name="Kind">What it is to a script.</param>
/// <param name="IsStatic">Whether it is reached on the type's table with '.', rather than on an object.</param>
/// <param name="Signatures">The ways of calling a method, an operator's operand forms; empty for other kinds.</param>
/// <param name="ValueType">The Lua type of a property, field or event handler; null for methods and operators.</param>
/// <param name="IsWritable">Whether a script may assign a property or field.</param>
/// <param name="Source">The host property, field or event; null for methods and operators, whose signatures carry theirs.</param>
public sealed record LuaApiMember(
    string Name,
    LuaApiMemberKind Kind,
    bool IsStatic,
    IReadOnlyList<LuaApiSignature> Signatures,
    string? ValueType,
    bool IsWritable,
    MemberInfo? Source);
