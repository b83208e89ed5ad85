using System.Collections;

namespace Orvex.Lua;

/// <summary>
/// A Lua table run as an engine frame task (<see cref="Behaviour.StartTask"/>). A Lua table can stand wherever
/// the host takes an <see cref="IEnumerator"/>; the protocol:
/// <list type="bullet">
/// <item>the table has a function <c>MoveNext</c>, called as <c>task:MoveNext()</c> once per step; a true result
/// means the task goes on, false or nil that it has ended (an error ends it too, and the engine reports it);</item>
/// <item>after a true result the field <c>Current</c> says what to wait for: nil for the next frame, a number for
/// that many seconds of game time, a host wait object (<c>WaitForSeconds</c>, <c>WaitForEndOfFrame</c>, a
/// <c>FrameTask</c> to wait for), or another such table, which runs as a nested task.</item>
/// </list>
/// The table is read through its metatable, so a task can inherit <c>MoveNext</c> from a class table.
/// </summary>
public sealed class LuaTableRoutine : IEnumerator
{
    private readonly LuaTable _table;

    /// <summary>Runs <paramref name="table"/> as a routine; the routine owns the handle from now on.</summary>
    public LuaTableRoutine(LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        _table = table;
    }

    /// <summary>What the last step said to wait for, in the engine's terms.</summary>
    public object? Current { get; private set; }

    /// <summary>Runs one step of the Lua task.</summary>
    /// <exception cref="InvalidOperationException">The table has no <c>MoveNext</c> function.</exception>
    /// <exception cref="LuaScriptException">The step raised a Lua error.</exception>
    public bool MoveNext()
    {
        using LuaFunction step = _table.GetFunction("MoveNext")
            ?? throw new InvalidOperationException("A Lua table used as a frame task needs a MoveNext function.");
        object? goesOn = step.Call(_table) is [var first, ..] ? first : null;
        if (goesOn is null or false)
        {
            Current = null;
            _table.Dispose();
            return false;
        }
        Current = Translate(_table.Get("Current"));
        return true;
    }

    /// <summary>Lua tasks cannot start over.</summary>
    public void Reset() => throw new NotSupportedException("A Lua table task cannot be reset.");

    private static object? Translate(object? wait) => wait switch
    {
        long seconds => new WaitForSeconds(seconds),
        double seconds => new WaitForSeconds((float)seconds),
        LuaTable nested when nested.GetFunction("MoveNext") is { } step => Nested(nested, step),
        _ => wait,
    };

    private static LuaTableRoutine Nested(LuaTable table, LuaFunction step)
    {
        step.Dispose();
        return new LuaTableRoutine(table);
    }
}
