namespace Orvex.Lua.Debugging;

/// <summary>Why Lua stopped.</summary>
public enum LuaStopReason
{
    /// <summary>A breakpoint's line was reached (and its condition held).</summary>
    Breakpoint,

    /// <summary>A step ended.</summary>
    Step,

    /// <summary>A pause was asked for.</summary>
    Pause,

    /// <summary>An error was raised that a <c>pcall</c> catches.</summary>
    CaughtError,

    /// <summary>An error was raised that no Lua code catches: it reaches the host, which reports it.</summary>
    UncaughtError,
}
