using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orvex.Lua.Native;

namespace Orvex.Lua.Runtime;

/// <summary>
/// The Lua state's allocator: Lua's own, wrapped to count the bytes the state holds and to refuse a growth
/// past the limit. Lua answers a refused allocation as it answers a full memory: it collects garbage, tries
/// once more, and raises "not enough memory" when that does not help, so the script's call fails and the
/// state stays sound. Only Lua code running in a protected call is refused: host code (pushing a call's
/// arguments, a bound member reading its own) always gets its memory, so no Lua error can unwind through it.
/// </summary>
internal sealed unsafe class MemoryLimiter : IDisposable
{
    private struct Counter
    {
        public delegate* unmanaged[Cdecl]<nint, nint, nuint, nuint, nint> Original;
        public nint OriginalData;
        public long Used;
        public long Limit;
        public long Refusals;
        public long LastRefused;
        public int Refusing;
    }

    private Counter* _counter;
    private long _refusalsSeen;

    public MemoryLimiter(nint state, long used)
    {
        _counter = (Counter*)NativeMemory.AllocZeroed((nuint)sizeof(Counter));
        nint data;
        _counter->Original = (delegate* unmanaged[Cdecl]<nint, nint, nuint, nuint, nint>)LuaNative.lua_getallocf(state, &data);
        _counter->OriginalData = data;
        _counter->Used = used;
        LuaNative.lua_setallocf(state, (nint)(delegate* unmanaged[Cdecl]<nint, nint, nuint, nuint, nint>)&Allocate, (nint)_counter);
    }

    /// <summary>Bytes the state holds now.</summary>
    public long Used => _counter->Used;

    /// <summary>The most bytes the state may hold; 0 for no limit.</summary>
    public long Limit
    {
        get => _counter->Limit;
        set => _counter->Limit = value;
    }

    /// <summary>
    /// Lets Lua code refuse allocations past the limit, until <see cref="Resume"/>; for protected calls into
    /// Lua, where a refusal becomes a Lua error that the call catches. Returns the state to resume.
    /// </summary>
    public int Refuse()
    {
        int was = _counter->Refusing;
        _counter->Refusing = 1;
        return was;
    }

    /// <summary>
    /// Stops refusals while host code runs inside a call from Lua: a Lua error raised in host code would
    /// unwind through managed frames. Returns the state to resume.
    /// </summary>
    public int Pause()
    {
        int was = _counter->Refusing;
        _counter->Refusing = 0;
        return was;
    }

    /// <summary>Goes back to the state <see cref="Refuse"/> or <see cref="Pause"/> returned.</summary>
    public void Resume(int was) => _counter->Refusing = was;

    /// <summary>The size of the allocation refused last, when one was refused since the last call; 0 otherwise.</summary>
    public long TakeRefusal()
    {
        long refusals = _counter->Refusals;
        if (refusals == _refusalsSeen)
        {
            return 0;
        }
        _refusalsSeen = refusals;
        return _counter->LastRefused;
    }

    /// <summary>Frees the counter; only once the state is closed, which is the allocator's last user.</summary>
    public void Dispose()
    {
        NativeMemory.Free(_counter);
        _counter = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static nint Allocate(nint data, nint block, nuint oldSize, nuint newSize)
    {
        var counter = (Counter*)data;
        // Without a block, the old size is the kind of object wanted, not a size.
        long old = block == 0 ? 0 : (long)oldSize;
        if (newSize == 0)
        {
            counter->Original(counter->OriginalData, block, oldSize, 0);
            counter->Used -= old;
            return 0;
        }
        long growth = (long)newSize - old;
        if (growth > 0 && counter->Refusing != 0 && counter->Limit > 0 && counter->Used + growth > counter->Limit)
        {
            counter->Refusals++;
            counter->LastRefused = (long)newSize;
            return 0;
        }
        nint result = counter->Original(counter->OriginalData, block, oldSize, newSize);
        if (result != 0)
        {
            counter->Used += growth;
        }
        return result;
    }
}
