using Orvex.Lua.Native;

namespace Orvex.Lua.Runtime;

/// <summary>
/// Lua helpers every environment loads once, kept in the registry.
/// <para>
/// Raising a Lua error from managed code would unwind native frames over managed ones, which the runtime does
/// not survive. A failing host call therefore arms a return hook and returns normally; the hook fires when
/// that C function returns and raises the message from Lua itself, so the unwinding crosses Lua frames only.
/// The hook skips two returns: the one of <c>sethook</c> and the one of <c>arm</c>. A hook set from the host
/// (the watchdog's) cannot be put back from Lua, so <c>restore</c> asks the host to.
/// </para>
/// <para>Table access that may run metamethods goes through the get/set/len helpers inside a protected call.</para>
/// </summary>
internal sealed unsafe class Prelude
{
    private const string Source = """
        local restore = ...
        local sethook, gethook, error, type = debug.sethook, debug.gethook, error, type
        local pending, skips, savedHook, savedMask, savedCount
        local function raise()
          if skips > 0 then skips = skips - 1 return end
          local message = pending
          pending = nil
          if type(savedHook) == 'string' then restore() else sethook(savedHook, savedMask, savedCount) end
          error(message, 0)
        end
        local function arm(message)
          pending = message
          skips = 2
          savedHook, savedMask, savedCount = gethook()
          sethook(raise, "r")
        end
        return arm, raise,
          function(t, k) return t[k] end,
          function(t, k, v) t[k] = v end,
          function(t) return #t end
        """;

    public Prelude(nint state)
    {
        BridgeChunk.Run(state, Source, "=[orvex bridge]", 5, "The bridge's Lua helpers", EntryPoints.RestoreHook);
        LenRef = LuaNative.luaL_ref(state, LuaNative.RegistryIndex);
        SetRef = LuaNative.luaL_ref(state, LuaNative.RegistryIndex);
        GetRef = LuaNative.luaL_ref(state, LuaNative.RegistryIndex);
        RaiseRef = LuaNative.luaL_ref(state, LuaNative.RegistryIndex);
        ArmRef = LuaNative.luaL_ref(state, LuaNative.RegistryIndex);
    }

    public int ArmRef { get; }
    public int RaiseRef { get; }
    public int GetRef { get; }
    public int SetRef { get; }
    public int LenRef { get; }

    /// <summary>Makes the C function running on <paramref name="state"/> raise <paramref name="message"/> once it returns.</summary>
    public void ArmError(nint state, string message)
    {
        LuaNative.lua_checkstack(state, 3);
        LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, ArmRef);
        LuaStrings.Push(state, message);
        if (LuaNative.lua_pcallk(state, 1, 0, 0, 0, 0) != LuaNative.StatusOk)
        {
            LuaNative.lua_settop(state, -2);
        }
    }
}
