namespace Orvex.Lua.Debugging;

/// <summary>
/// A breakpoint on one line of a chunk. <see cref="Condition"/> stops only when the Lua expression is true in
/// the frame; <see cref="HitCondition"/> counts hits ("5" or "&gt;= 5": from the fifth, "== 5": the fifth only,
/// "% 5": every fifth); <see cref="LogMessage"/> makes it a log point that reports its text, with each
/// <c>{expression}</c> replaced by its value, and does not stop.
/// </summary>
/// <param name="Line">The line, counting from 1.</param>
/// <param name="Condition">A Lua expression, or null to stop every time.</param>
/// <param name="HitCondition">A hit count condition, or null.</param>
/// <param name="LogMessage">The text of a log point, or null for a breakpoint that stops.</param>
public sealed record LuaBreakpoint(int Line, string? Condition = null, string? HitCondition = null, string? LogMessage = null);
