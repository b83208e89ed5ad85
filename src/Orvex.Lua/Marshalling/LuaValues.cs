/*
 * Moves primitive values between the Lua stack and host types. Marshallers compile direct calls to
 * these methods into bound members. The integer reads go through ReadInt64 and narrow its result
 * after a range check, and a value that does not fit raises a LuaConversionException carrying the
 * stack index. Pushes widen to Lua's 64-bit integer or double, and reads leave the stack height
 * unchanged.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Orvex.Lua.Native;

namespace Orvex.Lua.Marshalling;

/// <summary>
/// Reads and pushes of primitive values. Numbers follow Lua's own rules for C functions: numeric strings are
/// accepted where a number is expected, floats must be integral where an integer is expected.
/// </summary>
internal static unsafe class LuaValues
{
    // The common reads are inlined into compiled members; their failures are built out of line.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long ReadInt64(nint state, int index)
    {
        // Lua returns 0 on failure, which is also a valid value, so the flag decides. The float
        // 3.0 and the string "10" convert; 3.5 does not.
        int isNumber;
        long value = LuaNative.lua_tointegerx(state, index, &isNumber);
        return isNumber != 0 ? value : throw NotInteger(state, index);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ReadInt32(nint state, int index)
    {
        long value = ReadInt64(state, index);
        // The cast drops the high bits, so a value outside the range no longer equals itself:
        // 2147483648 becomes -2147483648 and is refused.
        return value == (int)value ? (int)value : throw OutOfInt32(index, value);
    }

    /// <summary>
    /// InRange has already refused values outside the target type, so the narrowing casts here and
    /// below lose nothing: 300 read as a byte fails there and does not wrap to 44.
    /// </summary>
    public static uint ReadUInt32(nint state, int index) => checked((uint)InRange(state, index, uint.MinValue, uint.MaxValue));
    public static short ReadInt16(nint state, int index) => (short)InRange(state, index, short.MinValue, short.MaxValue);
    public static ushort ReadUInt16(nint state, int index) => (ushort)InRange(state, index, ushort.MinValue, ushort.MaxValue);
    public static byte ReadByte(nint state, int index) => (byte)InRange(state, index, byte.MinValue, byte.MaxValue);
    public static sbyte ReadSByte(nint state, int index) => (sbyte)InRange(state, index, sbyte.MinValue, sbyte.MaxValue);

    /// <summary>
    /// A Lua integer is signed and cannot exceed the ulong range, so the sign is the one thing to
    /// check.
    /// </summary>
    public static ulong ReadUInt64(nint state, int index)
    {
        long value = ReadInt64(state, index);
        if (value < 0)
        {
            throw new LuaConversionException(index, $"number {value} is out of range for an unsigned 64-bit integer");
        }
        return (ulong)value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ReadDouble(nint state, int index)
    {
        int isNumber;
        double value = LuaNative.lua_tonumberx(state, index, &isNumber);
        return isNumber != 0 ? value : throw NotNumber(state, index);
    }

    /// <summary>
    /// Narrowing rounds to the nearest float, and a double beyond the float range becomes infinity
    /// without an error.
    /// </summary>
    public static float ReadSingle(nint state, int index) => (float)ReadDouble(state, index);

    /// <summary>Lua truth: nil and false are false, everything else is true.</summary>
    public static bool ReadBoolean(nint state, int index) => LuaNative.lua_toboolean(state, index) != 0;

    public static string? ReadString(nint state, int index)
    {
        switch (LuaNative.lua_type(state, index))
        {
            case LuaNative.TypeString:
                return LuaStrings.Read(state, index);
            case LuaNative.TypeNumber:
                // The number is formatted on the host side because lua_tolstring would turn the
                // stack slot itself into a string.
                return NumberText(state, index);
            case LuaNative.TypeNil:
            case LuaNative.TypeNone:
                return null;
            default:
                throw LuaConversionException.Expected(state, index, "string");
        }
    }

    public static void PushInt64(nint state, long value) => LuaNative.lua_pushinteger(state, value);
    public static void PushInt32(nint state, int value) => LuaNative.lua_pushinteger(state, value);
    /// <summary>
    /// The uint widens to long, so values above int.MaxValue stay positive.
    /// </summary>
    public static void PushUInt32(nint state, uint value) => LuaNative.lua_pushinteger(state, value);
    public static void PushInt16(nint state, short value) => LuaNative.lua_pushinteger(state, value);
    public static void PushUInt16(nint state, ushort value) => LuaNative.lua_pushinteger(state, value);
    public static void PushByte(nint state, byte value) => LuaNative.lua_pushinteger(state, value);
    public static void PushSByte(nint state, sbyte value) => LuaNative.lua_pushinteger(state, value);

    public static void PushUInt64(nint state, ulong value)
    {
        if (value <= long.MaxValue)
        {
            LuaNative.lua_pushinteger(state, (long)value);
        }
        else
        {
            // Values above long.MaxValue do not fit a Lua integer and go over as floats, which
            // rounds them: 18446744073709551615 arrives as 18446744073709551616.0.
            LuaNative.lua_pushnumber(state, value);
        }
    }

    public static void PushDouble(nint state, double value) => LuaNative.lua_pushnumber(state, value);
    public static void PushSingle(nint state, float value) => LuaNative.lua_pushnumber(state, value);
    public static void PushBoolean(nint state, bool value) => LuaNative.lua_pushboolean(state, value ? 1 : 0);

    public static void PushString(nint state, string? value)
    {
        if (value is null)
        {
            LuaNative.lua_pushnil(state);
        }
        else
        {
            LuaStrings.Push(state, value);
        }
    }

    /// <summary>A number as Lua would print it ("3", "0.5", "1e+20").</summary>
    public static string NumberText(nint state, int index)
    {
        // Integers take their own path, since a double cannot hold every 64-bit integer exactly.
        if (LuaNative.lua_isinteger(state, index) != 0)
        {
            return LuaNative.lua_tointegerx(state, index, null).ToString(CultureInfo.InvariantCulture);
        }
        double d = LuaNative.lua_tonumberx(state, index, null);
        if (double.IsNaN(d))
        {
            // Lua prints the sign bit of a NaN, which no comparison sees: 0/0 is "-nan" on most machines.
            return double.IsNegative(d) ? "-nan" : "nan";
        }
        if (double.IsInfinity(d))
        {
            return d > 0 ? "inf" : "-inf";
        }
        // Fourteen significant digits match Lua's default float format, so 0.1 + 0.2 gives "0.3".
        string text = d.ToString("G14", CultureInfo.InvariantCulture);
        // A float with an integral value keeps a visible fraction: 3.0 formats as "3" and becomes
        // "3.0". Text with an exponent, such as "1E+20", is left alone and gets a lower-case e
        // below.
        if (!text.Contains('.') && !text.Contains('E'))
        {
            text += ".0";
        }
        return text.Replace("E+", "e+").Replace("E-", "e-");
    }

    /// <summary>
    /// Both bounds are inclusive; the value is returned as a long for the caller to cast.
    /// </summary>
    private static long InRange(nint state, int index, long min, long max)
    {
        long value = ReadInt64(state, index);
        if (value < min || value > max)
        {
            throw new LuaConversionException(index, $"number {value} is out of range ({min} to {max})");
        }
        return value;
    }

    private static LuaConversionException OutOfInt32(int index, long value) =>
        new(index, $"number {value} is out of range for a 32-bit integer");

    private static LuaConversionException NotNumber(nint state, int index) => LuaConversionException.Expected(state, index, "number");

    /// <summary>
    /// Separates a number that is not integral, such as 3.5, from a value that is no number at all,
    /// such as a table, whose message names the type found.
    /// </summary>
    private static LuaConversionException NotInteger(nint state, int index) =>
        LuaNative.lua_type(state, index) == LuaNative.TypeNumber
            ? new LuaConversionException(index, "number has no integer representation")
            : LuaConversionException.Expected(state, index, "number");
}
