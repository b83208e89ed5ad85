using System.Runtime.CompilerServices;
using Orvex.Lua.Binding;
using Orvex.Lua.Native;

namespace Orvex.Lua.Runtime;

/// <summary>
/// The members of one member table by the address of their name's string object. Lua interns short strings,
/// so a key a script indexes with is the very string object stored in the table (which keeps it alive); this
/// skips a Lua table lookup on every property access. Other keys fall back to the Lua table.
/// </summary>
internal sealed class MemberKeys
{
    private readonly PointerTable<LuaMember> _byAddress = new();

    /// <summary>Records the member whose name string is on top of the stack.</summary>
    public void Add(nint state, LuaMember member) => _byAddress.Set(LuaNative.lua_topointer(state, -1), member);

    /// <summary>The member whose name has the address <paramref name="key"/> (from <c>lua_topointer</c>), if any.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public LuaMember? Find(nint key) => _byAddress.Find(key);
}
