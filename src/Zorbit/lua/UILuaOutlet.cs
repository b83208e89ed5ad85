using Orvex;

namespace ZorbitSuite;

/// <summary>The outlets of a window template: named references that its Lua table receives before "OnInit".</summary>
public sealed class UILuaOutlet : Component
{
    [SerializeField] bool _fillByObjectName;
    [SerializeField] List<OutletInfo> _outletInfos = new();

    /// <summary>An authoring option (outlet names taken from the objects' names); not read at run time.</summary>
    public bool FillByObjectName
    {
        get => _fillByObjectName;
        set => _fillByObjectName = value;
    }

    /// <summary>The outlets, in the order they are filled.</summary>
    public List<OutletInfo> OutletInfos
    {
        get => _outletInfos;
        set => _outletInfos = value ?? new List<OutletInfo>();
    }
}
