/*
 * Lets a Lua table with a MoveNext function stand in for an IEnumerator parameter. The emitted
 * code calls ReadRoutine, which reads the value as an object and either returns it, wraps it or
 * throws; pushing treats the routine as an ordinary host object.
 */
using System.Collections;
using System.Linq.Expressions;
using Orvex.Lua.Native;

namespace Orvex.Lua.Marshalling;

/// <summary><see cref="IEnumerator"/> parameters: a Lua table becomes a <see cref="LuaTableRoutine"/>; a host routine stays itself.</summary>
internal sealed class RoutineMarshaller : LuaMarshaller
{
    public RoutineMarshaller()
        : base(typeof(IEnumerator), "table")
    {
    }

    public override Expression Read(Expression environment, Expression state, Expression index) =>
        Expression.Call(typeof(RoutineMarshaller).GetMethod(nameof(ReadRoutine), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!,
            environment, state, index);

    public override Expression Push(Expression environment, Expression state, Expression value) =>
        Expression.Call(environment, LuaEnvironment.PushObjectMethod, state, Expression.Convert(value, typeof(object)));

    /// <summary>
    /// A table is never more than a loose match, and its MoveNext function is not looked up here,
    /// so a table lacking one can be ranked first and then fail in ReadRoutine.
    /// </summary>
    public override int Score(LuaEnvironment environment, nint state, int index, int luaType) =>
        luaType == LuaNative.TypeTable ? LooseMatch : luaType == LuaNative.TypeNil ? NilMatch : NoMatch;

    private static IEnumerator? ReadRoutine(LuaEnvironment environment, nint state, int index)
    {
        switch (environment.ReadObject(state, index))
        {
            case null:
                return null;
            case IEnumerator routine:
                return routine;
            case LuaTable table:
                // The function is fetched only to prove it exists, and its reference is released
                // at the end of the block. The table reference is disposed on failure; on success
                // it passes to the LuaTableRoutine.
                using (LuaFunction? step = table.GetFunction("MoveNext"))
                {
                    if (step is null)
                    {
                        table.Dispose();
                        throw new LuaConversionException(index, "table with a MoveNext function expected");
                    }
                }
                return new LuaTableRoutine(table);
            default:
                throw LuaConversionException.Expected(state, index, "table with MoveNext");
        }
    }
}
