/*
 * Moves a value of a type known at compile time between host code and the Lua stack. Common
 * primitives are picked out by typeof tests and go straight to native calls or LuaValues; other
 * types go through the environment's object path or through the delegate of their marshaller. Push
 * and Read differ for reference types: Push sends them all to PushObject, while Read does so only
 * for object itself and uses the marshaller for the rest.
 */
using Orvex.Lua.Native;

namespace Orvex.Lua.Marshalling;

/// <summary>Generic pushes and reads for host code; primitives go straight to Lua without boxing.</summary>
internal static class TypedValues
{
    public static void Push<T>(LuaEnvironment environment, nint state, T value)
    {
        // For a value type T the JIT compiles a separate body and settles these tests as
        // constants, so only one branch remains and the cast through object needs no box.
        if (typeof(T) == typeof(int))
        {
            LuaNative.lua_pushinteger(state, (int)(object)value!);
        }
        else if (typeof(T) == typeof(long))
        {
            LuaNative.lua_pushinteger(state, (long)(object)value!);
        }
        else if (typeof(T) == typeof(double))
        {
            LuaNative.lua_pushnumber(state, (double)(object)value!);
        }
        else if (typeof(T) == typeof(float))
        {
            LuaNative.lua_pushnumber(state, (float)(object)value!);
        }
        else if (typeof(T) == typeof(bool))
        {
            LuaNative.lua_pushboolean(state, (bool)(object)value! ? 1 : 0);
        }
        else if (!typeof(T).IsValueType)
        {
            environment.PushObject(state, value);
        }
        else
        {
            environment.Bindings.Marshallers.For(typeof(T)).Pusher<T>()(environment, state, value);
        }
    }

    public static T Read<T>(LuaEnvironment environment, nint state, int index)
    {
        try
        {
            if (typeof(T) == typeof(int))
            {
                return (T)(object)LuaValues.ReadInt32(state, index);
            }
            if (typeof(T) == typeof(long))
            {
                return (T)(object)LuaValues.ReadInt64(state, index);
            }
            if (typeof(T) == typeof(double))
            {
                return (T)(object)LuaValues.ReadDouble(state, index);
            }
            if (typeof(T) == typeof(float))
            {
                return (T)(object)LuaValues.ReadSingle(state, index);
            }
            if (typeof(T) == typeof(bool))
            {
                return (T)(object)LuaValues.ReadBoolean(state, index);
            }
            if (typeof(T) == typeof(object))
            {
                return (T)environment.ReadObject(state, index)!;
            }
            return environment.Bindings.Marshallers.For(typeof(T)).Reader<T>()(environment, state, index);
        }
        catch (LuaConversionException e)
        {
            // Host callers see an InvalidCastException naming T; the conversion error stays
            // available as the inner exception.
            throw new InvalidCastException($"Lua value cannot be read as {typeof(T).Name}: {e.Detail}", e);
        }
    }
}
