using System.Linq.Expressions;
using System.Reflection;
using Orvex.Lua.Native;

namespace Orvex.Lua.Marshalling;

/// <summary>Classes and interfaces: host objects travel as their proxies; nil is null.</summary>
internal sealed class ObjectMarshaller : LuaMarshaller
{
    public ObjectMarshaller(Type type, string expectedName)
        : base(type, expectedName)
    {
    }

    public override Expression Read(Expression environment, Expression state, Expression index) =>
        Expression.Call(Method(nameof(HostObjects.Read)), environment, state, index, Expression.Constant(ExpectedName));

    public override Expression ReadSelf(Expression environment, Expression state, Expression index) =>
        Expression.Call(Method(nameof(HostObjects.ReadSelf)), environment, state, index, Expression.Constant(ExpectedName));

    public override Expression Push(Expression environment, Expression state, Expression value) =>
        Expression.Call(environment, LuaEnvironment.PushObjectMethod, state, Expression.Convert(value, typeof(object)));

    public override int Score(LuaEnvironment environment, nint state, int index, int luaType)
    {
        if (luaType == LuaNative.TypeNil)
        {
            return NilMatch;
        }
        object? target = luaType == LuaNative.TypeTable ? environment.Proxies.Find(state, index)?.Target : null;
        if (target is null || !Type.IsInstanceOfType(target))
        {
            return NoMatch;
        }
        return target.GetType() == Type ? ExactMatch : LooseMatch;
    }

    private MethodInfo Method(string name) =>
        typeof(HostObjects).GetMethod(name)!.MakeGenericMethod(Type);
}

/// <summary>Reads of host objects that compiled members call.</summary>
internal static class HostObjects
{
    public static T? Read<T>(LuaEnvironment environment, nint state, int index, string expected)
        where T : class
    {
        int type = LuaNative.lua_type(state, index);
        if (type is LuaNative.TypeNil or LuaNative.TypeNone)
        {
            return null;
        }
        if (type == LuaNative.TypeTable && environment.Proxies.Find(state, index)?.Target is T target)
        {
            return environment.Alive(target) ? target : null;
        }
        throw LuaConversionException.Expected(state, index, expected);
    }

    public static T ReadSelf<T>(LuaEnvironment environment, nint state, int index, string expected)
        where T : class
    {
        if (environment.Proxies.Find(state, index)?.Target is T target)
        {
            if (!environment.Alive(target))
            {
                throw new LuaConversionException(index, $"the {expected} has been destroyed");
            }
            return target;
        }
        throw LuaConversionException.Expected(state, index, expected);
    }
}
