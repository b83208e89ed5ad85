using bricol;
using Orvex.Lua;

namespace ZorbitSuite;

internal static partial class ZorbitLuaBindings
{
    // A script stores a Lua function in either handler field; the pointer record reaches it unchanged.
    static void AddListView(LuaBindings bindings) =>
        bindings.Class(typeof(PointerDownUpEvent), "bricol.PointerDownUpEvent")
            .Members("OnPointerDown", "OnPointerUp", "mOnDownHandler", "mOnUpHandler");
}
