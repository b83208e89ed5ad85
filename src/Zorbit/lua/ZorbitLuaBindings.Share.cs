using Orvex.Lua;

namespace ZorbitSuite;

internal static partial class ZorbitLuaBindings
{
    // A script finds the component on its object (GetComponent("Screenshot")) and passes a function or nil.
    static void AddShare(LuaBindings bindings) =>
        bindings.Class(typeof(Screenshot), "Screenshot").Members("ShareBtnPress", "shareText", "chooserTitle");
}
