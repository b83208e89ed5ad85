/*
 * Copies one-dimensional host arrays into Lua sequence tables and back. Read and Push build call
 * expressions to ReadArray and PushArray, closed over the element type, with the element
 * marshaller's compiled delegate embedded as a constant. At run time those helpers walk the array
 * or table and leave the conversion of a single element to that delegate.
 */
using System.Linq.Expressions;
using System.Reflection;
using Orvex.Lua.Native;

namespace Orvex.Lua.Marshalling;

/// <summary>Arrays cross as copies: a Lua sequence table on one side, a new array on the other.</summary>
internal sealed class ArrayMarshaller : LuaMarshaller
{
    private readonly LuaMarshaller _element;

    public ArrayMarshaller(Type arrayType, LuaMarshaller element)
        : base(arrayType, "table")
    {
        _element = element;
    }

    public override Expression Read(Expression environment, Expression state, Expression index) =>
        Expression.Call(Helper(nameof(ReadArray)), environment, state, index, ElementDelegate(nameof(LuaMarshaller.Reader)));

    public override Expression Push(Expression environment, Expression state, Expression value) =>
        Expression.Call(Helper(nameof(PushArray)), environment, state, value, ElementDelegate(nameof(LuaMarshaller.Pusher)));

    /// <summary>
    /// Elements are not inspected, so a table scores the same for int[] as for string[].
    /// </summary>
    public override int Score(LuaEnvironment environment, nint state, int index, int luaType) =>
        luaType == LuaNative.TypeTable ? LooseMatch : luaType == LuaNative.TypeNil ? NilMatch : NoMatch;

    private static T[]? ReadArray<T>(LuaEnvironment environment, nint state, int index, Func<LuaEnvironment, nint, int, T> read)
    {
        int type = LuaNative.lua_type(state, index);
        if (type is LuaNative.TypeNil or LuaNative.TypeNone)
        {
            return null;
        }
        if (type != LuaNative.TypeTable)
        {
            throw LuaConversionException.Expected(state, index, "table");
        }
        // Pushing an element would shift what a negative index refers to, so it is made absolute
        // first: with a top of 5, index -1 becomes 5 + -1 + 1 = 5.
        int table = index < 0 ? LuaNative.lua_gettop(state) + index + 1 : index;
        // The raw length ignores a __len metamethod.
        var values = new T[(int)LuaNative.lua_rawlen(state, table)];
        LuaNative.lua_checkstack(state, 2);
        for (int i = 0; i < values.Length; i++)
        {
            LuaNative.lua_rawgeti(state, table, i + 1);
            try
            {
                values[i] = read(environment, state, -1);
            }
            finally
            {
                // Pops the one element, also when its conversion throws, so the stack keeps its
                // height.
                LuaNative.lua_settop(state, -2);
            }
        }
        return values;
    }

    private static void PushArray<T>(LuaEnvironment environment, nint state, T[]? values, Action<LuaEnvironment, nint, T> push)
    {
        if (values is null)
        {
            LuaNative.lua_pushnil(state);
            return;
        }
        LuaNative.lua_checkstack(state, 3);
        LuaNative.lua_createtable(state, values.Length, 0);
        for (int i = 0; i < values.Length; i++)
        {
            push(environment, state, values[i]);
            // The store pops the element and leaves the table on top; host index 0 goes to Lua
            // index 1.
            LuaNative.lua_rawseti(state, -2, i + 1);
        }
    }

    private MethodInfo Helper(string name) =>
        typeof(ArrayMarshaller).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(_element.Type);

    /// <summary>
    /// The element delegate is fetched while the expression is being built, so a bound call does no
    /// reflection.
    /// </summary>
    private Expression ElementDelegate(string factory) =>
        Expression.Constant(typeof(LuaMarshaller).GetMethod(factory)!.MakeGenericMethod(_element.Type).Invoke(_element, null));
}
