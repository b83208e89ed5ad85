namespace Orvex.Lua.Binding;

/// <summary>
/// A bound member as Lua reaches it. Methods are called; properties, fields and events are read through the
/// owner's index metamethod (self at stack index 1) and written through its newindex metamethod (value at 3).
/// </summary>
internal abstract class LuaMember
{
    protected LuaMember(string name, bool isCallable = false)
    {
        Name = name;
        IsCallable = isCallable;
    }

    public string Name { get; }

    /// <summary>True for members Lua calls; their Lua value is a function. A field: every property access asks.</summary>
    public bool IsCallable { get; }

    /// <summary>True when Lua calls it with ':' (the receiver at stack index 1).</summary>
    public virtual bool TakesSelf => false;

    public virtual int Invoke(LuaEnvironment environment, nint state) =>
        throw new InvalidOperationException($"'{Name}' cannot be called.");

    public virtual int Get(LuaEnvironment environment, nint state) =>
        throw new InvalidOperationException($"'{Name}' cannot be read.");

    public virtual void Set(LuaEnvironment environment, nint state) =>
        throw new InvalidOperationException($"'{Name}' is read-only.");

    /// <summary>Resolves marshallers and checks the member once bindings are complete.</summary>
    public virtual void Prepare(LuaBindings bindings)
    {
    }
}
