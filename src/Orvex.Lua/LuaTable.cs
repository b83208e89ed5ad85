using System.Collections;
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

    private void CallHelper(nint state, int top, int helper, int results)
    {
        Environment.PushMessageHandler(state);
        LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, helper);
        LuaNative.lua_pushvalue(state, top + 1);
        Environment.ProtectedCall(state, top + 1, 1, results);
    }
}
