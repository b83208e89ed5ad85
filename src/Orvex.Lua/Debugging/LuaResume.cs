namespace Orvex.Lua.Debugging;

/// <summary>How Lua goes on after a stop.</summary>
public enum LuaResume
{
    /// <summary>Run until the next breakpoint, pause or error.</summary>
    Continue,

    /// <summary>Stop at the next line that runs, in whatever function.</summary>
    StepIn,

    /// <summary>Stop at the next line of the same function or of a caller, on the same thread.</summary>
    StepOver,

    /// <summary>Stop at the next line of a caller of the stopped function, on the same thread.</summary>
    StepOut,
}
