using Orvex;

namespace ZorbitSuite;

/// <summary>Gathers the outlet lists of several nodes of a window into the window's one Lua table.</summary>
public sealed class UILuaOutletCollection : Component
{
    [SerializeField] UILuaOutlet?[] _uiLuaOutlets = [];

    /// <summary>The outlet lists, filled in this order; absent entries are skipped.</summary>
    public UILuaOutlet?[] UILuaOutlets
    {
        get => _uiLuaOutlets;
        set => _uiLuaOutlets = value ?? [];
    }
}
