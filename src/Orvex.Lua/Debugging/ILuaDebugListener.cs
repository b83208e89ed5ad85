namespace Orvex.Lua.Debugging;

/// <summary>What a debugger front end (a protocol server, a test) gets from a <see cref="LuaDebugger"/>.</summary>
public interface ILuaDebugListener
{
    /// <summary>
    /// Lua stopped. Runs on the environment's thread with Lua frozen where it stopped: inspect it through
    /// <paramref name="stop"/>, keep the host responsive as needed, and return how Lua goes on.
    /// </summary>
    LuaResume Stopped(LuaStop stop);

    /// <summary>A log point was reached; <paramref name="message"/> has its expressions replaced by their values.</summary>
    void LogPoint(string chunkName, int line, string message);
}
