using System.Linq.Expressions;
using Orvex.Lua.Native;

namespace Orvex.Lua.Marshalling;

/// <summary>
/// <see cref="object"/>: any Lua value. Integers come to the host as <see cref="long"/>, floats as
/// <see cref="double"/>, tables and functions as handles, host objects as themselves.
/// </summary>
internal sealed class DynamicMarshaller : LuaMarshaller
{
    public DynamicMarshaller()
        : base(typeof(object), "value")
    {
    }

    public override Expression Read(Expression environment, Expression state, Expression index) =>
        Expression.Call(environment, LuaEnvironment.ReadObjectMethod, state, index);

    public override Expression Push(Expression environment, Expression state, Expression value) =>
        Expression.Call(environment, LuaEnvironment.PushObjectMethod, state, value);

    public override int Score(LuaEnvironment environment, nint state, int index, int luaType) =>
        luaType == LuaNative.TypeNone ? NoMatch : NilMatch;
}
