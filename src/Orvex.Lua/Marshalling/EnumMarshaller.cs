/*
 * Carries enum values through Lua as 64-bit integers, using the integer helpers of LuaValues and a
 * conversion to or from the enum type.
 */
using System.Linq.Expressions;
using Orvex.Lua.Native;

namespace Orvex.Lua.Marshalling;

/// <summary>Enums travel as their numbers.</summary>
internal sealed class EnumMarshaller : LuaMarshaller
{
    public EnumMarshaller(Type type)
        : base(type, "number")
    {
    }

    public override Expression Read(Expression environment, Expression state, Expression index) =>
        Expression.Convert(Expression.Call(typeof(LuaValues).GetMethod(nameof(LuaValues.ReadInt64))!, state, index), Type);

    public override Expression Push(Expression environment, Expression state, Expression value) =>
        Expression.Call(typeof(LuaValues).GetMethod(nameof(LuaValues.PushInt64))!, state, Expression.Convert(value, typeof(long)));

    /// <summary>
    /// Scoring is stricter than reading: the float 3.0 or the string "3" gets NoMatch here, though
    /// ReadInt64 would accept both as 3.
    /// </summary>
    public override int Score(LuaEnvironment environment, nint state, int index, int luaType) =>
        luaType == LuaNative.TypeNumber && LuaNative.lua_isinteger(state, index) != 0 ? ExactMatch : NoMatch;
}
