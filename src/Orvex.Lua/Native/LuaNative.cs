/*
 * Declares the constants and native functions through which the host drives a Lua state. Values
 * pass over the state's stack: a positive index counts from the bottom of the current frame, a
 * negative one from the top, and pseudo-indices reach the registry and upvalues. Callers must
 * balance pushes and pops themselves and reserve room with lua_checkstack before pushing more than
 * the guaranteed slots. The raw table functions bypass metamethods.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orvex.Lua.Native;

/// <summary>
/// Entry points of the Lua 5.4 library that KeraLua ships. Declared here with blittable signatures so that
/// hot paths neither marshal strings nor go through delegates. Calls marked with SuppressGCTransition
/// neither allocate in Lua (so no Lua finalizer can run inside them) nor raise Lua errors.
/// </summary>
internal static unsafe class LuaNative
{
    private const string Library = "lua54";

    /// <summary>
    /// This pseudo-index is derived from the stack limit the library was built with, so it must
    /// agree with the native binary.
    /// </summary>
    public const int RegistryIndex = -1001000;
    /// <summary>
    /// Position of the globals table inside the registry table.
    /// </summary>
    public const int RidxGlobals = 2;
    /// <summary>
    /// Passed as the result count of a call to keep however many values the function returns.
    /// </summary>
    public const int MultipleResults = -1;

    /// <summary>
    /// Tags returned by lua_type. None means the index holds no stack slot, as for an argument that
    /// was not passed, while Nil is a real value.
    /// </summary>
    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeLightUserData = 2;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;
    public const int TypeFunction = 6;
    public const int TypeUserData = 7;

    public const int StatusOk = 0;

    /// <summary>
    /// Requests for lua_gc. Memory in use is split over two of them: GcCount gives whole kilobytes
    /// and GcCountBytes the remainder, so the total is count * 1024 + remainder.
    /// </summary>
    public const int GcCollect = 2;
    public const int GcCount = 3;
    public const int GcCountBytes = 4;

    /// <summary>
    /// Hook mask bit for an event after a given number of VM instructions.
    /// </summary>
    public const int MaskCount = 1 << 3;

    /// <summary>
    /// What luaL_ref returns for a nil value, without storing anything in the table.
    /// </summary>
    public const int RefNil = -1;

    /// <summary>
    /// Upvalues count from 1 and lie just below the registry index: UpvalueIndex(1) is -1001001.
    /// </summary>
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    /// <summary>
    /// Lua reserves one pointer-sized slot directly before the address of each state. A new
    /// coroutine starts with a copy of the main thread's slot.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static nint GetExtraSpace(nint state) => *(nint*)(state - sizeof(nint));

    /// <summary>
    /// Changes the slot of this one state; coroutines that already exist keep the copy they were
    /// created with.
    /// </summary>
    public static void SetExtraSpace(nint state, nint value) => *(nint*)(state - sizeof(nint)) = value;

    /// <summary>
    /// Returns zero when the state cannot be allocated.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern nint luaL_newstate();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_openlibs(nint state);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_close(nint state);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_gettop(nint state);

    /// <summary>
    /// A negative index pops: -2 removes one value and -3 removes two. An index above the top fills
    /// up with nil.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_settop(nint state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushvalue(nint state, int index);

    /// <summary>
    /// Turns the slots from index to the top by n places toward the top; n = 1 moves the top value
    /// down into index.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_rotate(nint state, int index, int n);

    /// <summary>Grows the stack without raising; no Lua code runs. Growing allocates through the counting allocator, a managed callback, so the GC transition stays.</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_checkstack(nint state, int n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_type(nint state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_isinteger(nint state, int index);

    /// <summary>
    /// On failure the result is 0 and the flag is 0; the flag pointer may be null when the type is
    /// already known.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern double lua_tonumberx(nint state, int index, int* isNumber);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern long lua_tointegerx(nint state, int index, int* isNumber);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_toboolean(nint state, int index);

    /// <summary>Only for values that already are strings: converting a number would allocate.</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern byte* lua_tolstring(nint state, int index, nuint* length);

    /// <summary>
    /// Bytes for a string, a border for a table; __len is not consulted.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern nuint lua_rawlen(nint state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern nint lua_topointer(nint state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawequal(nint state, int index1, int index2);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnil(nint state);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnumber(nint state, double n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushinteger(nint state, long n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushboolean(nint state, int b);

    /// <summary>
    /// Lua makes its own copy, so the buffer need only live for the call. The explicit length
    /// allows zero bytes inside the string.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_pushlstring(nint state, byte* s, nuint length);

    /// <summary>
    /// Pops the given number of upvalues from the stack and pushes the closure that holds them.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushcclosure(nint state, delegate* unmanaged[Cdecl]<nint, int> function, int upvalues);

    /// <summary>
    /// Replaces the key on top of the stack with the value found and returns that value's type.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawget(nint state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawgeti(nint state, int index, long n);

    /// <summary>
    /// Pops the value on top and the key beneath it; a relative table index is resolved before they
    /// are popped.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawset(nint state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawseti(nint state, int index, long n);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_createtable(nint state, int arraySize, int hashSize);

    /// <summary>
    /// Returns 0 and pushes nothing when the value has no metatable, so pop only after a nonzero
    /// result.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_getmetatable(nint state, int index);

    /// <summary>
    /// Pops a table or nil from the top; nil removes the metatable.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_setmetatable(nint state, int index);

    /// <summary>
    /// Pops a key and pushes the next key and value, or returns 0 and pushes nothing at the end. A
    /// traversal starts with nil, and the key must stay unchanged between steps.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_next(nint state, int index);

    /// <summary>
    /// Pops the function and its arguments, then pushes the results or, on a nonzero status, a
    /// single error value. A messageHandler of 0 means none.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_pcallk(nint state, int arguments, int results, int messageHandler, nint context, nint continuation);

    /// <summary>
    /// Pushes the compiled chunk without running it, or an error message when the status is not
    /// StatusOk.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_loadbufferx(nint state, byte* buffer, nuint size, byte* name, byte* mode);

    /// <summary>
    /// Pops the value on top and returns an integer key under which the table keeps it alive.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_ref(nint state, int table);

    /// <summary>
    /// The freed key may be handed out again by luaL_ref, so a reference must not be used after its
    /// release.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_unref(nint state, int table, int reference);

    /// <summary>
    /// Pushes the text onto state while describing the stack of the second state, which may be the
    /// same one.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_traceback(nint state, nint of, byte* message, int level);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_gc(nint state, int what, int data);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern nint lua_getallocf(nint state, nint* data);

    /// <summary>
    /// Blocks obtained from the previous allocator are later resized and freed through the new one,
    /// so it must be able to handle them.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_setallocf(nint state, nint allocate, nint data);

    /// <summary>
    /// The count matters only when the mask contains MaskCount; a null hook or a zero mask turns
    /// the hook off.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_sethook(nint state, delegate* unmanaged[Cdecl]<nint, nint, void> hook, int mask, int count);

    /// <summary>
    /// Level 0 is the running function and level 1 its caller; returns 0 when the level is deeper
    /// than the stack.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_getstack(nint state, int level, byte* debugRecord);

    /// <summary>
    /// The zero-terminated what string selects which fields are filled in, for a record prepared by
    /// lua_getstack or, with a leading '&gt;', for a function popped from the stack.
    /// </summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_getinfo(nint state, byte* what, byte* debugRecord);

}
