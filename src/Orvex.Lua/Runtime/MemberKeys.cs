using Orvex.Lua.Binding;
using Orvex.Lua.Native;

namespace Orvex.Lua.Runtime;

/// <summary>
/// The members of one member table by the address of their name. Lua interns short strings, so a key a script
/// indexes with has the address of the name stored in the table; this skips a Lua table lookup on every
/// property access. Other keys fall back to the Lua table.
/// </summary>
internal sealed unsafe class MemberKeys
{
    private readonly Dictionary<nint, LuaMember> _byAddress = new();

    /// <summary>Records the member whose name string is on top of the stack.</summary>
    public void Add(nint state, LuaMember member) => _byAddress[(nint)LuaNative.lua_tolstring(state, -1, null)] = member;

    public LuaMember? Find(nint state, int index) =>
        _byAddress.TryGetValue((nint)LuaNative.lua_tolstring(state, index, null), out LuaMember? member) ? member : null;
}
