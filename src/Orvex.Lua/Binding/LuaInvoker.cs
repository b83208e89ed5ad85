namespace Orvex.Lua.Binding;

/// <summary>A compiled bound call: reads its arguments from the stack, calls the host and returns the count of pushed results.</summary>
internal delegate int LuaInvoker(LuaEnvironment environment, nint state);
