/*
 * Moves class and interface instances between compiled members and the Lua stack. The marshaller
 * works while a member is being compiled: it emits expression trees that call the static readers
 * in HostObjects, and those readers run on each call. A reader finds the host object behind a
 * proxy table or throws a LuaConversionException; the emitted code then casts the untyped result
 * to the parameter type and raises the same mismatch error if the cast fails. Score needs no
 * compiled code: it ranks a stack value by its Lua type and the proxy's target.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Orvex.Lua.Native;
using Orvex.Lua.Runtime;

namespace Orvex.Lua.Marshalling;

/// <summary>Classes and interfaces: host objects travel as their proxies; nil is null.</summary>
internal sealed class ObjectMarshaller : LuaMarshaller
{
    public ObjectMarshaller(Type type, string expectedName)
        : base(type, expectedName)
    {
    }

    public override Expression Read(Expression environment, Expression state, Expression index) =>
        Typed(nameof(HostObjects.Read), environment, state, index, allowNull: true);

    public override Expression ReadSelf(Expression environment, Expression state, Expression index) =>
        Typed(nameof(HostObjects.ReadSelf), environment, state, index, allowNull: false);

    public override Expression Push(Expression environment, Expression state, Expression value) =>
        Expression.Call(environment, LuaEnvironment.PushObjectMethod, state, Expression.Convert(value, typeof(object)));

    /// <summary>
    /// A target whose runtime class is the parameter type scores ExactMatch; a derived class, or a
    /// class passed for an interface, scores LooseMatch. Proxies are tables, so other Lua types
    /// skip the proxy lookup and end as NoMatch.
    /// </summary>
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

    /// <summary>
    /// The object read untyped, then cast in the compiled member where the type is a constant: cheaper than
    /// a type test inside shared generic code.
    /// </summary>
    private Expression Typed(string reader, Expression environment, Expression state, Expression index, bool allowNull)
    {
        ParameterExpression target = Expression.Variable(typeof(object), "target");
        ParameterExpression typed = Expression.Variable(Type, "typed");
        Expression bad = Expression.Throw(Expression.Call(typeof(HostObjects).GetMethod(nameof(HostObjects.Mismatch))!,
            state, index, Expression.Constant(ExpectedName)));
        // TypeAs yields null both for a null target and for a target of the wrong type. Where null
        // is allowed, the extra test on target tells the two apart, so nil passes through and only
        // a non-null object of another type throws.
        Expression check = Expression.Equal(typed, Expression.Constant(null, Type));
        if (allowNull)
        {
            check = Expression.AndAlso(Expression.NotEqual(target, Expression.Constant(null)), check);
        }
        return Expression.Block(Type, [target, typed],
            Expression.Assign(target, Expression.Call(typeof(HostObjects).GetMethod(reader)!, environment, state, index, Expression.Constant(ExpectedName))),
            Expression.Assign(typed, Expression.TypeAs(target, Type)),
            Expression.IfThen(check, bad),
            typed);
    }
}

/// <summary>Reads of host objects that compiled members call.</summary>
internal static class HostObjects
{
    /// <summary>The host object at <paramref name="index"/>; null for nil and for objects that no longer exist.</summary>
    public static object? Read(LuaEnvironment environment, nint state, int index, string expected)
    {
        int type = LuaNative.lua_type(state, index);
        if (type is LuaNative.TypeNil or LuaNative.TypeNone)
        {
            return null;
        }
        // A proxy whose target is no longer alive reads as null, just as nil does; a table without
        // a proxy record falls through to the mismatch error.
        if (type == LuaNative.TypeTable && environment.Proxies.Find(state, index) is { } record)
        {
            return environment.Alive(record.Target) ? record.Target : null;
        }
        throw Mismatch(state, index, expected);
    }

    /// <summary>The receiver of a ':' call, which must exist. Small enough to be inlined into every compiled member.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object ReadSelf(LuaEnvironment environment, nint state, int index, string expected)
    {
        ProxyRecord? record = environment.Proxies.Find(state, index);
        return record is not null && record.IsPresent ? record.Target : throw NotSelf(state, index, expected, record);
    }

    /// <summary>
    /// Building the exceptions here keeps the inlined body of ReadSelf down to a lookup and one
    /// test. No record means the value is not a proxy; a record that is not present means the proxy
    /// outlived its object.
    /// </summary>
    private static LuaConversionException NotSelf(nint state, int index, string expected, ProxyRecord? record) =>
        record is null
            ? Mismatch(state, index, expected)
            : new LuaConversionException(index, $"the {record.Type.LuaName} has been destroyed");

    public static LuaConversionException Mismatch(nint state, int index, string expected) =>
        LuaConversionException.Expected(state, index, expected);
}
