namespace Orvex.Lua.Runtime;

/// <summary>One Lua proxy table standing for a host object.</summary>
internal sealed class ProxyRecord
{
    private readonly EngineObject? _engineObject;

    public ProxyRecord(object target, InstalledType type, int slot, nint pointer)
    {
        Target = target;
        Type = type;
        Slot = slot;
        Pointer = pointer;
        _engineObject = target as EngineObject;
    }

    public object Target { get; }

    public InstalledType Type { get; }

    public int Slot { get; }

    public nint Pointer { get; }

    /// <summary>False once the target is a destroyed engine object; the type test is made once, not on every call.</summary>
    public bool IsPresent => _engineObject is null || _engineObject.IsAlive;
}
