using Orvex.Lua;
using Orvex.UI.LoopScroll;

namespace ZorbitSuite;

internal static partial class ZorbitLuaBindings
{
    // The list view scripts build long lists with: a Lua function passed to Init becomes the item fill, and the
    // callbacks are plain function fields.
    static void AddLoopScroll(LuaBindings bindings)
    {
        bindings.Enum(typeof(LoopListCorner), "Orvex.UI.LoopScroll.LoopListCorner");
        bindings.Class(typeof(LoopListView), "Orvex.UI.LoopScroll.LoopListView")
            .Members("Init", "SetItemCount", "RefreshItem", "RefreshAllShownItems", "InsertItems", "RemoveItems", "ScrollTo",
                "GetShownItem", "NewItem", "ItemCount", "FirstShownIndex", "LastShownIndex", "ScrollDistance", "ScrollRect",
                "Horizontal", "StartCorner", "GridCount", "Padding", "Spacing", "Margin", "Looping", "Snap", "SnapPosition",
                "SnapDuration", "ReachDistance", "OnReachStart", "OnReachEnd", "OnMove", "OnSnapped");
        bindings.Class(typeof(LoopListItem), "Orvex.UI.LoopScroll.LoopListItem").Members("List", "Index", "TemplateName", "RectNode");
    }
}
