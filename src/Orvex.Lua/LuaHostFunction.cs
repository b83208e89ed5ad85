namespace Orvex.Lua;

/// <summary>
/// A host function Lua can call: read the arguments from <paramref name="frame"/>, push the results onto it,
/// return how many were pushed. An exception becomes a Lua error with its message.
/// </summary>
public delegate int LuaHostFunction(LuaCallFrame frame);
