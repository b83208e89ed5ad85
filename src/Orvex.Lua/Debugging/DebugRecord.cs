using System.Text;

namespace Orvex.Lua.Debugging;

/// <summary>
/// Fields of Lua 5.4's <c>lua_Debug</c> record that the hooks read, by offset on a 64-bit process. The record
/// is Lua's; the layout is the same in every 5.4 release.
/// </summary>
internal static unsafe class DebugRecord
{
    /// <summary>Bytes to reserve for one record (it is 136).</summary>
    public const int Size = 256;

    public const int LineEvent = 2;
    public const int CountEvent = 3;

    public const int MaskLine = 1 << 2;
    public const int MaskCount = 1 << 3;

    /// <summary>The offsets hold in 64-bit processes only.</summary>
    /// <exception cref="PlatformNotSupportedException">The process is 32-bit.</exception>
    public static void RequireLayout()
    {
        if (!Environment.Is64BitProcess)
        {
            throw new PlatformNotSupportedException("The Lua debugger and profiler read Lua's debug records as a 64-bit process lays them out.");
        }
    }

    public static int Event(nint record) => *(int*)record;

    public static int CurrentLine(nint record) => *(int*)(record + 48);

    public static int LineDefined(nint record) => *(int*)(record + 52);

    /// <summary>The chunk name ("@UI/Menu/Menu", "=[orvex bridge]") once "S" was asked for.</summary>
    public static string Source(nint record)
    {
        byte* source = *(byte**)(record + 32);
        nuint length = *(nuint*)(record + 40);
        return source is null ? "" : Encoding.UTF8.GetString(source, (int)length);
    }

    /// <summary>The name the caller gave the function once "n" was asked for, or null.</summary>
    public static string? Name(nint record)
    {
        byte* name = *(byte**)(record + 8);
        return name is null ? null : new string((sbyte*)name);
    }

    /// <summary>"Lua", "C" or "main" once "S" was asked for.</summary>
    public static bool IsHostFunction(nint record)
    {
        byte* what = *(byte**)(record + 24);
        return what is not null && what[0] == (byte)'C';
    }

    /// <summary>How many frames the thread's stack holds now.</summary>
    public static int Depth(nint state)
    {
        byte* record = stackalloc byte[Size];
        int low = 0;
        int high = 1;
        while (Native.LuaNative.lua_getstack(state, high, record) != 0)
        {
            low = high;
            high *= 2;
        }
        while (high - low > 1)
        {
            int middle = (low + high) / 2;
            if (Native.LuaNative.lua_getstack(state, middle, record) != 0)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }
        return low + 1;
    }
}
