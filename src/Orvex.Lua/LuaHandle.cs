using Orvex.Lua.Native;

namespace Orvex.Lua;

/// <summary>
/// A host-side reference to a Lua table or function. It keeps the value alive in Lua until disposed.
/// A handle that is never disposed is released after it is collected, on the environment's thread.
/// Two handles are equal when they refer to the same Lua value.
/// </summary>
public abstract class LuaHandle : IDisposable, IEquatable<LuaHandle>
{
    private readonly nint _pointer;
    private bool _disposed;

    internal LuaHandle(LuaEnvironment environment, int reference, nint pointer)
    {
        Environment = environment;
        Reference = reference;
        _pointer = pointer;
    }

    /// <summary>Releases the Lua reference if the handle was not disposed; the release waits for the owner thread.</summary>
    ~LuaHandle()
    {
        if (!_disposed)
        {
            Environment.QueueRelease(Reference);
        }
    }

    /// <summary>The environment the value lives in.</summary>
    public LuaEnvironment Environment { get; }

    internal int Reference { get; }

    /// <summary>Releases the Lua reference. On another thread than the owner's, the release is queued.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        GC.SuppressFinalize(this);
        Environment.Release(Reference);
    }

    /// <inheritdoc />
    public bool Equals(LuaHandle? other) =>
        other is not null && other.Environment == Environment && other._pointer == _pointer;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is LuaHandle other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => _pointer.GetHashCode();

    internal void PushOnto(LuaEnvironment environment, nint state)
    {
        if (environment != Environment)
        {
            throw new InvalidOperationException("A Lua value cannot be passed to another Lua environment.");
        }
        ObjectDisposedException.ThrowIf(_disposed, this);
        LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, Reference);
    }

    /// <summary>Enters Lua and pushes the value; returns the state and the stack top to restore.</summary>
    internal nint Begin(out int top)
    {
        nint state = Environment.Enter();
        ObjectDisposedException.ThrowIf(_disposed, this);
        top = LuaNative.lua_gettop(state);
        LuaNative.lua_checkstack(state, 24);
        return state;
    }
}
