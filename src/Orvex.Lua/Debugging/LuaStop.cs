namespace Orvex.Lua.Debugging;

/// <summary>
/// Lua stopped where a <see cref="LuaDebugger"/> says: what it can show of the threads, frames and variables,
/// and evaluations in a frame. Valid only inside <see cref="ILuaDebugListener.Stopped"/>, on the Lua thread.
/// </summary>
public sealed class LuaStop
{
    // Frame ids pack the thread and the frame's index; no stack holds this many frames.
    private const int FramesPerThread = 1 << 14;

    private readonly DebugSupport _support;
    private readonly nint _state;
    private bool _valid = true;

    internal LuaStop(DebugSupport support, nint state, LuaStopReason reason, string? errorMessage, int threadId, string chunkName, int line)
    {
        _support = support;
        _state = state;
        Reason = reason;
        ErrorMessage = errorMessage;
        ThreadId = threadId;
        ChunkName = chunkName;
        Line = line;
    }

    /// <summary>Why Lua stopped.</summary>
    public LuaStopReason Reason { get; }

    /// <summary>The error's message when an error stopped Lua, otherwise null.</summary>
    public string? ErrorMessage { get; }

    /// <summary>The id of the thread that stopped: 1 for the main thread, or a coroutine's.</summary>
    public int ThreadId { get; }

    /// <summary>The chunk of the stopped line ("@UI/Menu/Menu"), empty when not known.</summary>
    public string ChunkName { get; }

    /// <summary>The stopped line, 0 when not known.</summary>
    public int Line { get; }

    /// <summary>The main thread and every live coroutine.</summary>
    public IReadOnlyList<LuaThreadInfo> Threads()
    {
        object?[] flat = Call(DebugSupport.Threads);
        var threads = new List<LuaThreadInfo>(flat.Length / 2);
        for (int i = 0; i + 1 < flat.Length; i += 2)
        {
            threads.Add(new LuaThreadInfo((int)flat[i]!, (string)flat[i + 1]!));
        }
        return threads;
    }

    /// <summary>The frames of thread <paramref name="threadId"/>, innermost first; empty for a thread that has ended.</summary>
    public IReadOnlyList<LuaStackFrame> Frames(int threadId)
    {
        object?[] flat = Call(DebugSupport.Frames, threadId);
        var frames = new List<LuaStackFrame>(flat.Length / 3);
        for (int i = 0; i + 2 < flat.Length && frames.Count < FramesPerThread - 1; i += 3)
        {
            frames.Add(new LuaStackFrame(threadId * FramesPerThread + frames.Count + 1, (string)flat[i]!, (string)flat[i + 1]!, (int)flat[i + 2]!));
        }
        return frames;
    }

    /// <summary>The locals, upvalues and globals of frame <paramref name="frameId"/>.</summary>
    public LuaScopes Scopes(int frameId)
    {
        (int thread, int index) = Split(frameId);
        object?[] refs = Call(DebugSupport.Scopes, thread, index);
        return new LuaScopes((int)refs[0]!, (int)refs[1]!, (int)refs[2]!);
    }

    /// <summary>
    /// The children of a reference: a scope's variables, a table's fields (and its metatable as "[metatable]"),
    /// or a host object's bound properties. Empty for a reference of an earlier stop.
    /// </summary>
    public IReadOnlyList<LuaDebugValue> Variables(int reference)
    {
        object?[] flat = Call(DebugSupport.Variables, reference);
        var values = new List<LuaDebugValue>(flat.Length / 4);
        for (int i = 0; i + 3 < flat.Length; i += 4)
        {
            values.Add(new LuaDebugValue((string)flat[i]!, (string)flat[i + 1]!, (string)flat[i + 2]!, (int)flat[i + 3]!));
        }
        return values;
    }

    /// <summary>
    /// Evaluates a Lua expression (or runs a statement) in frame <paramref name="frameId"/>, which sees the
    /// frame's locals, upvalues and globals; an assignment to a local or upvalue changes it in the frame.
    /// Without a frame it runs in the global environment.
    /// </summary>
    public LuaEvaluation Evaluate(string expression, int? frameId = null)
    {
        ArgumentNullException.ThrowIfNull(expression);
        (int thread, int index) = frameId is { } id ? Split(id) : (0, 0);
        object?[] r = Call(DebugSupport.Evaluate, thread, index, expression);
        var value = new LuaDebugValue(expression, (string)r[1]!, (string)r[2]!, (int)r[3]!);
        return new LuaEvaluation((bool)r[0]!, value, (string)r[5]!, (bool)r[4]!);
    }

    /// <summary>
    /// Sets variable <paramref name="name"/> of a scope or field of a table (reference from <see cref="Scopes"/> or
    /// <see cref="Variables"/>) to the value of <paramref name="valueExpression"/>, evaluated in the stopped frame.
    /// </summary>
    public LuaEvaluation SetVariable(int reference, string name, string valueExpression)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(valueExpression);
        object?[] r = Call(DebugSupport.SetVariable, reference, name, valueExpression);
        if (r.Length < 4 || r[0] is not true)
        {
            string message = r.Length > 1 ? (string)r[1]! : "the variable was not set";
            return new LuaEvaluation(false, new LuaDebugValue(name, message, "error", 0), message, false);
        }
        var value = new LuaDebugValue(name, (string)r[1]!, (string)r[2]!, (int)r[3]!);
        return new LuaEvaluation(true, value, value.Value, true);
    }

    internal void Invalidate() => _valid = false;

    private static (int Thread, int Index) Split(int frameId) => ((frameId - 1) / FramesPerThread, (frameId - 1) % FramesPerThread);

    private object?[] Call(int helper, params object[] arguments)
    {
        if (!_valid)
        {
            throw new InvalidOperationException("Lua is no longer stopped: a stop can be inspected only while the listener handles it.");
        }
        return _support.Call(_state, helper, arguments);
    }
}
