/*
 * Converts between .NET strings and Lua's counted byte strings, and names Lua types for error
 * messages. Push encodes into a stack buffer or a pooled array, depending on the worst-case size,
 * and Lua copies the bytes before the buffer is given up.
 */
using System.Buffers;
using System.Text;

namespace Orvex.Lua.Native;

/// <summary>UTF-8 text across the boundary without temporary arrays for ordinary lengths.</summary>
internal static unsafe class LuaStrings
{
    private const int StackLimit = 512;

    public static void Push(nint state, string value)
    {
        // The bound is three bytes for each char plus three: 169 chars give 510 and use the stack,
        // 170 give 513 and use the pool.
        int max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= StackLimit)
        {
            byte* buffer = stackalloc byte[max];
            int length = Encoding.UTF8.GetBytes(value, new Span<byte>(buffer, max));
            LuaNative.lua_pushlstring(state, buffer, (nuint)length);
            return;
        }
        byte[] rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int length = Encoding.UTF8.GetBytes(value, rented);
            fixed (byte* p = rented)
            {
                // The rented array may be longer than asked for and hold old data, so only the
                // encoded length is passed.
                LuaNative.lua_pushlstring(state, p, (nuint)length);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Reads a value whose Lua type is string.</summary>
    public static string Read(nint state, int index)
    {
        nuint length;
        byte* p = LuaNative.lua_tolstring(state, index, &length);
        // Lua strings may contain zero bytes, so the length decides where the text ends, not a
        // terminator.
        return Encoding.UTF8.GetString(p, (int)length);
    }

    /// <summary>Zero-terminated UTF-8 for the few C entry points that want it.</summary>
    public static byte[] ToCString(string value)
    {
        // New arrays are zeroed, so the extra byte is the terminator: "nil" takes 4 bytes.
        byte[] bytes = new byte[Encoding.UTF8.GetByteCount(value) + 1];
        Encoding.UTF8.GetBytes(value, bytes);
        return bytes;
    }

    /// <summary>Lua's name for a value's type, for messages.</summary>
    public static string TypeName(nint state, int index) => LuaNative.lua_type(state, index) switch
    {
        LuaNative.TypeNone => "no value",
        LuaNative.TypeNil => "nil",
        LuaNative.TypeBoolean => "boolean",
        LuaNative.TypeLightUserData => "userdata",
        LuaNative.TypeNumber => "number",
        LuaNative.TypeString => "string",
        LuaNative.TypeTable => "table",
        LuaNative.TypeFunction => "function",
        LuaNative.TypeUserData => "userdata",
        _ => "thread",
    };
}
