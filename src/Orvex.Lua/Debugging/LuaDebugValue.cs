namespace Orvex.Lua.Debugging;

/// <summary>A variable or an evaluated value as a debugger shows it.</summary>
/// <param name="Name">The variable's name, or the field's key ("score", "[1]").</param>
/// <param name="Value">The value as text: strings quoted, tables with their size, host objects by type.</param>
/// <param name="Type">The Lua type, or the host type's Lua name for a host object.</param>
/// <param name="Reference">Non-zero when the value has children: pass it to <see cref="LuaStop.Variables"/>.</param>
public sealed record LuaDebugValue(string Name, string Value, string Type, int Reference);

/// <summary>A frame of a stopped thread, innermost first.</summary>
/// <param name="Id">The frame's id for <see cref="LuaStop.Scopes"/> and <see cref="LuaStop.Evaluate"/>.</param>
/// <param name="Name">The function's name as its caller knew it, or a description.</param>
/// <param name="ChunkName">The chunk the function came from ("@UI/Menu/Menu"), empty for a host function.</param>
/// <param name="Line">The line running in the frame, 0 when unknown.</param>
public sealed record LuaStackFrame(int Id, string Name, string ChunkName, int Line);

/// <summary>A Lua thread: the main thread (id 1) or a live coroutine.</summary>
/// <param name="Id">The thread's id.</param>
/// <param name="Name">"main", or the coroutine's number and status.</param>
public sealed record LuaThreadInfo(int Id, string Name);

/// <summary>The scopes of a frame, as variable references.</summary>
/// <param name="Locals">The frame's local variables.</param>
/// <param name="Upvalues">The values the frame's function closes over.</param>
/// <param name="Globals">The global table.</param>
public sealed record LuaScopes(int Locals, int Upvalues, int Globals);

/// <summary>The result of an evaluation: a value, or the error it raised.</summary>
/// <param name="Succeeded">False when the expression did not compile or raised an error.</param>
/// <param name="Value">The value (or the message) as the debugger shows it.</param>
/// <param name="Text">The value as <c>tostring</c> gives it, strings unquoted: for log points and consoles.</param>
/// <param name="IsTrue">Whether the value counts as true in Lua.</param>
public sealed record LuaEvaluation(bool Succeeded, LuaDebugValue Value, string Text, bool IsTrue);
