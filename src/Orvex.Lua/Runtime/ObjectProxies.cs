using System.Runtime.CompilerServices;
using Orvex.Lua.Native;

namespace Orvex.Lua.Runtime;

/// <summary>
/// Host objects in Lua. Each live host object has one proxy table (so identity holds in Lua), found again
/// through a weak table while Lua keeps it; the proxy's finalizer drops the host reference. Proxies are tables
/// rather than userdata so that methods, once looked up, are cached in the proxy and later calls skip the
/// index metamethod.
/// </summary>
internal sealed class ObjectProxies
{
    private readonly PointerTable<ProxyRecord> _byPointer = new();
    private readonly Dictionary<object, ProxyRecord> _byObject = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> _freeSlots = new();
    private readonly int _weakRef;
    private int _nextSlot = 1;
    private ProxyRecord? _last;

    public unsafe ObjectProxies(nint state)
    {
        LuaNative.lua_createtable(state, 0, 0);
        LuaNative.lua_createtable(state, 0, 1);
        fixed (byte* mode = "v"u8)
        {
            LuaNative.lua_pushlstring(state, mode, 1);
        }
        LuaStrings.Push(state, "__mode");
        LuaNative.lua_rotate(state, -2, 1);
        LuaNative.lua_rawset(state, -3);
        LuaNative.lua_setmetatable(state, -2);
        _weakRef = LuaNative.luaL_ref(state, LuaNative.RegistryIndex);
    }

    /// <summary>Host objects that Lua currently holds.</summary>
    public int Count => _byObject.Count;

    public void Push(LuaEnvironment environment, nint state, object target)
    {
        if (_byObject.TryGetValue(target, out ProxyRecord? known))
        {
            LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, _weakRef);
            if (LuaNative.lua_rawgeti(state, -1, known.Slot) == LuaNative.TypeTable)
            {
                LuaNative.lua_rotate(state, -2, 1);
                LuaNative.lua_settop(state, -2);
                return;
            }
            // Lua dropped the old proxy and has not finalized it yet: give the object a new one.
            LuaNative.lua_settop(state, -3);
        }
        InstalledType type = environment.InstalledFor(target.GetType());
        LuaNative.lua_createtable(state, 0, 0);
        LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, type.MetatableRef);
        LuaNative.lua_setmetatable(state, -2);
        nint pointer = LuaNative.lua_topointer(state, -1);
        int slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _nextSlot++;
        var record = new ProxyRecord(target, type, slot, pointer);
        _byPointer.Set(pointer, record);
        _byObject[target] = record;
        LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, _weakRef);
        LuaNative.lua_pushvalue(state, -2);
        LuaNative.lua_rawseti(state, -2, slot);
        LuaNative.lua_settop(state, -2);
    }

    /// <summary>The record of the proxy at <paramref name="index"/>; scripts call one object several times in a row, so the last one is kept at hand.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ProxyRecord? Find(nint state, int index)
    {
        nint pointer = LuaNative.lua_topointer(state, index);
        ProxyRecord? last = _last;
        return last is not null && last.Pointer == pointer ? last : FindOther(pointer);
    }

    private ProxyRecord? FindOther(nint pointer)
    {
        ProxyRecord? record = _byPointer.Find(pointer);
        if (record is not null)
        {
            _last = record;
        }
        return record;
    }

    /// <summary>Called by the proxy's finalizer.</summary>
    public void Collected(nint pointer)
    {
        if (!_byPointer.Remove(pointer, out ProxyRecord? record))
        {
            return;
        }
        if (_last == record)
        {
            _last = null;
        }
        if (_byObject.TryGetValue(record.Target, out ProxyRecord? current) && current == record)
        {
            _byObject.Remove(record.Target);
        }
        _freeSlots.Push(record.Slot);
    }
}
