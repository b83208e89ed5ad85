/*
 * Passes Lua tables and functions to the host as handles instead of converting their contents; one
 * instance serves one of the two handle types, and reading and pushing are left to the
 * environment.
 */
using System.Linq.Expressions;
using Orvex.Lua.Native;

namespace Orvex.Lua.Marshalling;

/// <summary><see cref="LuaTable"/> and <see cref="LuaFunction"/> parameters: the Lua value itself, held by a handle.</summary>
internal sealed class HandleMarshaller : LuaMarshaller
{
    private readonly int _luaType;

    public HandleMarshaller(Type type)
        : base(type, type == typeof(LuaTable) ? "table" : "function")
    {
        _luaType = type == typeof(LuaTable) ? LuaNative.TypeTable : LuaNative.TypeFunction;
    }

    /// <summary>
    /// The expected Lua type goes along as a constant, and the result is cast to the concrete
    /// handle type that matches it.
    /// </summary>
    public override Expression Read(Expression environment, Expression state, Expression index) =>
        Expression.Convert(
            Expression.Call(environment, LuaEnvironment.ReadHandleMethod, state, index, Expression.Constant(_luaType)),
            Type);

    public override Expression Push(Expression environment, Expression state, Expression value) =>
        Expression.Call(environment, LuaEnvironment.PushObjectMethod, state, Expression.Convert(value, typeof(object)));

    public override int Score(LuaEnvironment environment, nint state, int index, int luaType) =>
        luaType == _luaType ? ExactMatch : luaType == LuaNative.TypeNil ? NilMatch : NoMatch;
}
