namespace Orvex.Lua;

/// <summary>
/// Thrown when the Lua environment, one of its handles or a callback made from a Lua function is used on a
/// thread other than the one that owns the environment. Lua states are not thread-safe; hand the work to the
/// owner thread instead.
/// </summary>
public sealed class LuaThreadException : InvalidOperationException
{
    /// <summary>Creates the exception for a call from <paramref name="callingThread"/>.</summary>
    public LuaThreadException(int ownerThread, int callingThread)
        : base($"The Lua environment belongs to thread {ownerThread} but was called from thread {callingThread}; " +
               "Lua can only be entered on its own thread.")
    {
        OwnerThreadId = ownerThread;
        CallingThreadId = callingThread;
    }

    /// <summary>The managed id of the thread that owns the environment.</summary>
    public int OwnerThreadId { get; }

    /// <summary>The managed id of the thread that made the call.</summary>
    public int CallingThreadId { get; }
}
