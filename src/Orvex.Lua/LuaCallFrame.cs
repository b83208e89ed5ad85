using Orvex.Lua.Marshalling;
using Orvex.Lua.Native;

namespace Orvex.Lua;

/// <summary>The arguments and results of one call from Lua into a <see cref="LuaHostFunction"/>. Arguments count from 1.</summary>
public readonly ref struct LuaCallFrame
{
    private readonly nint _state;

    internal LuaCallFrame(LuaEnvironment environment, nint state)
    {
        Environment = environment;
        _state = state;
    }

    /// <summary>The environment making the call.</summary>
    public LuaEnvironment Environment { get; }

    /// <summary>How many arguments Lua passed.</summary>
    public int ArgumentCount => LuaNative.lua_gettop(_state);

    /// <summary>Argument <paramref name="argument"/> as text (numbers are converted); null when nil or absent.</summary>
    /// <exception cref="InvalidCastException">The argument is neither text, a number nor nil.</exception>
    public string? GetString(int argument)
    {
        try
        {
            return LuaValues.ReadString(_state, argument);
        }
        catch (LuaConversionException e)
        {
            throw new InvalidCastException($"bad argument #{argument} ({e.Detail})", e);
        }
    }

    /// <summary>Argument <paramref name="argument"/> as a host value (see <see cref="LuaTable"/> for the forms).</summary>
    public object? GetValue(int argument) => Environment.ReadObject(_state, argument);

    /// <summary>Argument <paramref name="argument"/> as <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidCastException">The argument does not fit <typeparamref name="T"/>.</exception>
    public T Get<T>(int argument) => TypedValues.Read<T>(Environment, _state, argument);

    /// <summary>Pushes a result: any host value; tables and functions as themselves, host objects as references.</summary>
    public void Push(object? value)
    {
        LuaNative.lua_checkstack(_state, 4);
        Environment.PushObject(_state, value);
    }

    /// <summary>Pushes a boolean result.</summary>
    public void PushBoolean(bool value)
    {
        LuaNative.lua_checkstack(_state, 1);
        LuaNative.lua_pushboolean(_state, value ? 1 : 0);
    }
}
