using System.Collections;
using Orvex.Lua.Marshalling;
using Orvex.Lua.Native;

namespace Orvex.Lua;

/// <summary>
/// A Lua table held by the host. Reads and writes honour the table's metatable (inherited methods, proxies);
/// the raw variants bypass it. Values come back as host values: integers as <see cref="long"/>, floats as
/// <see cref="double"/>, tables and functions as handles, host objects as themselves.
/// </summary>
public sealed class LuaTable : LuaHandle, IEnumerable<KeyValuePair<object, object?>>
{
    internal LuaTable(LuaEnvironment environment, int reference, nint pointer)
        : base(environment, reference, pointer)
    {
    }

    /// <summary>The length Lua's <c>#</c> gives.</summary>
    public long Length
    {
        get
        {
            nint state = Begin(out int top);
            try
            {
                PushOnto(Environment, state);
                if (LuaNative.lua_getmetatable(state, -1) == 0)
                {
                    return (long)LuaNative.lua_rawlen(state, -1);
                }
                LuaNative.lua_settop(state, top + 1);
                CallHelper(state, top, Environment.Prelude.LenRef, 1);
                return Convert.ToInt64(Environment.ReadObject(state, -1), System.Globalization.CultureInfo.InvariantCulture);
            }
            finally
            {
                LuaNative.lua_settop(state, top);
            }
        }
    }

    /// <summary>The field <paramref name="key"/>, or null when it is nil.</summary>
    public object? Get(string key) => Read(state => LuaStrings.Push(state, key), raw: false);

    /// <summary>The element at <paramref name="index"/>, or null when it is nil.</summary>
    public object? Get(long index) => Read(state => LuaNative.lua_pushinteger(state, index), raw: false);

    /// <summary>The field <paramref name="key"/> as a function handle; null when absent or not a function.</summary>
    public LuaFunction? GetFunction(string key)
    {
        object? value = Get(key);
        if (value is LuaFunction function)
        {
            return function;
        }
        (value as IDisposable)?.Dispose();
        return null;
    }

    /// <summary>
    /// Calls the field <paramref name="name"/> without arguments when it is a function, ignoring its results.
    /// The field is read anew on every call, through the metatable; no handle is made, so a frame's calls allocate
    /// nothing.
    /// </summary>
    /// <returns>True when the field was a function and was called; false when it is absent or another value.</returns>
    /// <exception cref="LuaScriptException">Reading the field or the call raised an error.</exception>
    public bool TryInvoke(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        nint state = Begin(out int top);
        if (!PushFunction(state, top, name))
        {
            return false;
        }
        FinishInvoke(state, top, 0);
        return true;
    }

    /// <summary>As <see cref="TryInvoke(string)"/> with one argument; numbers and booleans are not boxed.</summary>
    /// <returns>True when the field was a function and was called; false when it is absent or another value.</returns>
    /// <exception cref="LuaScriptException">Reading the field or the call raised an error.</exception>
    public bool TryInvoke<T1>(string name, T1 arg1)
    {
        ArgumentNullException.ThrowIfNull(name);
        nint state = Begin(out int top);
        if (!PushFunction(state, top, name))
        {
            return false;
        }
        PushArgument(state, top, arg1);
        FinishInvoke(state, top, 1);
        return true;
    }

    /// <summary>As <see cref="TryInvoke(string)"/> with two arguments; numbers and booleans are not boxed.</summary>
    /// <returns>True when the field was a function and was called; false when it is absent or another value.</returns>
    /// <exception cref="LuaScriptException">Reading the field or the call raised an error.</exception>
    public bool TryInvoke<T1, T2>(string name, T1 arg1, T2 arg2)
    {
        ArgumentNullException.ThrowIfNull(name);
        nint state = Begin(out int top);
        if (!PushFunction(state, top, name))
        {
            return false;
        }
        PushArgument(state, top, arg1);
        PushArgument(state, top, arg2);
        FinishInvoke(state, top, 2);
        return true;
    }

    /// <summary>Sets the field <paramref name="key"/> to any host value (null removes it).</summary>
    public void Set(string key, object? value) => Write(state => LuaStrings.Push(state, key), value, raw: false);

    /// <summary>Sets the element at <paramref name="index"/> to any host value (null removes it).</summary>
    public void Set(long index, object? value) => Write(state => LuaNative.lua_pushinteger(state, index), value, raw: false);

    /// <summary>Reads a field without consulting the metatable.</summary>
    public object? RawGet(string key) => Read(state => LuaStrings.Push(state, key), raw: true);

    /// <summary>Writes a field without consulting the metatable.</summary>
    public void RawSet(string key, object? value) => Write(state => LuaStrings.Push(state, key), value, raw: true);

    /// <summary>A snapshot of the table's pairs, in Lua's traversal order.</summary>
    public IEnumerator<KeyValuePair<object, object?>> GetEnumerator()
    {
        var pairs = new List<KeyValuePair<object, object?>>();
        nint state = Begin(out int top);
        try
        {
            PushOnto(Environment, state);
            LuaNative.lua_pushnil(state);
            while (LuaNative.lua_next(state, top + 1) != 0)
            {
                pairs.Add(new KeyValuePair<object, object?>(Environment.ReadObject(state, -2)!, Environment.ReadObject(state, -1)));
                LuaNative.lua_settop(state, -2);
            }
        }
        finally
        {
            LuaNative.lua_settop(state, top);
        }
        return pairs.GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private object? Read(Action<nint> pushKey, bool raw)
    {
        nint state = Begin(out int top);
        try
        {
            PushOnto(Environment, state);
            if (raw || LuaNative.lua_getmetatable(state, -1) == 0)
            {
                pushKey(state);
                LuaNative.lua_rawget(state, top + 1);
            }
            else
            {
                LuaNative.lua_settop(state, top + 1);
                Environment.PushMessageHandler(state);
                LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, Environment.Prelude.GetRef);
                LuaNative.lua_pushvalue(state, top + 1);
                pushKey(state);
                Environment.ProtectedCall(state, top + 1, 2, 1);
            }
            return Environment.ReadObject(state, -1);
        }
        finally
        {
            LuaNative.lua_settop(state, top);
        }
    }

    private void Write(Action<nint> pushKey, object? value, bool raw)
    {
        nint state = Begin(out int top);
        try
        {
            PushOnto(Environment, state);
            if (raw || LuaNative.lua_getmetatable(state, -1) == 0)
            {
                pushKey(state);
                Environment.PushObject(state, value);
                LuaNative.lua_rawset(state, top + 1);
            }
            else
            {
                LuaNative.lua_settop(state, top + 1);
                Environment.PushMessageHandler(state);
                LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, Environment.Prelude.SetRef);
                LuaNative.lua_pushvalue(state, top + 1);
                pushKey(state);
                Environment.PushObject(state, value);
                Environment.ProtectedCall(state, top + 1, 3, 0);
            }
        }
        finally
        {
            LuaNative.lua_settop(state, top);
        }
    }

    /// <summary>
    /// Leaves the message handler at <paramref name="top"/> + 1 and the field's function above it; when the field
    /// is no function, restores the stack and says so. A metatable's lookup runs protected, as in <see cref="Get(string)"/>.
    /// </summary>
    private bool PushFunction(nint state, int top, string name)
    {
        // Begin has checked the handle, so nothing below throws with the stack left raised: a failing lookup
        // restores it inside ProtectedCall.
        Environment.PushMessageHandler(state);
        PushOnto(Environment, state);
        if (LuaNative.lua_getmetatable(state, -1) == 0)
        {
            LuaStrings.Push(state, name);
            LuaNative.lua_rawget(state, top + 2);
        }
        else
        {
            LuaNative.lua_settop(state, top + 2);
            LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, Environment.Prelude.GetRef);
            LuaNative.lua_pushvalue(state, top + 2);
            LuaStrings.Push(state, name);
            Environment.ProtectedCall(state, top, 2, 1);
        }
        if (LuaNative.lua_type(state, top + 3) != LuaNative.TypeFunction)
        {
            LuaNative.lua_settop(state, top);
            return false;
        }
        // The function takes the table's slot, right above the handler.
        LuaNative.lua_rotate(state, top + 2, -1);
        LuaNative.lua_settop(state, top + 2);
        return true;
    }

    private void PushArgument<T>(nint state, int top, T value)
    {
        try
        {
            TypedValues.Push(Environment, state, value);
        }
        catch
        {
            LuaNative.lua_settop(state, top);
            throw;
        }
    }

    private void FinishInvoke(nint state, int top, int arguments)
    {
        Environment.ProtectedCall(state, top, arguments, 0);
        LuaNative.lua_settop(state, top);
    }

    private void CallHelper(nint state, int top, int helper, int results)
    {
        Environment.PushMessageHandler(state);
        LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, helper);
        LuaNative.lua_pushvalue(state, top + 1);
        Environment.ProtectedCall(state, top + 1, 1, results);
    }
}
