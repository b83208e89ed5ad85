namespace Orvex.Lua.Runtime;

/// <summary>One Lua proxy table standing for a host object.</summary>
internal sealed class ProxyRecord
{
    public ProxyRecord(object target, InstalledType type, int slot, nint pointer)
    {
        Target = target;
        Type = type;
        Slot = slot;
        Pointer = pointer;
    }

    public object Target { get; }

    public InstalledType Type { get; }

    public int Slot { get; }

    public nint Pointer { get; }
}
