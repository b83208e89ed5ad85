using System.Diagnostics;
using System.Globalization;
using System.Text;
using Orvex.Lua.Native;

namespace Orvex.Lua.Debugging;

/// <summary>
/// Breakpoints, stepping, pauses and error stops for one <see cref="LuaEnvironment"/>. A line hook (shared with
/// the script time limit and the profiler) watches every line; when Lua must stop, the listener is called on
/// the Lua thread with Lua frozen there, and Lua goes on as it answers. Time spent stopped does not count
/// against the script time limit. Meant for development builds: a line hook makes Lua slower.
/// </summary>
public sealed unsafe class LuaDebugger
{
    private readonly LuaEnvironment _environment;
    private readonly ILuaDebugListener _listener;
    private readonly DebugSupport _support;
    private readonly SourceNames _sources = new();
    private volatile BreakpointSet _breakpoints = BreakpointSet.Empty;
    private volatile bool _pauseRequested;
    private volatile bool _breakOnCaught;
    private volatile bool _breakOnUncaught;
    private LuaResume _mode = LuaResume.Continue;
    private nint _stepThread;
    private int _stepDepth;
    private bool _stopped;

    private LuaDebugger(LuaEnvironment environment, ILuaDebugListener listener, nint state)
    {
        _environment = environment;
        _listener = listener;
        _support = new DebugSupport(state);
    }

    /// <summary>
    /// Attaches a debugger to <paramref name="environment"/>, on its thread. Attach before the scripts run:
    /// coroutines made earlier are not watched, and the <c>pcall</c>, <c>xpcall</c>, <c>coroutine.create</c>
    /// and <c>coroutine.wrap</c> a script took before keep running without the debugger.
    /// </summary>
    /// <exception cref="InvalidOperationException">The environment already has a debugger.</exception>
    public static LuaDebugger Attach(LuaEnvironment environment, ILuaDebugListener listener)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(listener);
        DebugRecord.RequireLayout();
        nint state = environment.Enter();
        if (environment.Debugger is not null)
        {
            throw new InvalidOperationException("The Lua environment already has a debugger.");
        }
        var debugger = new LuaDebugger(environment, listener, state);
        environment.Debugger = debugger;
        LuaHooks.Install(environment, environment.MainState);
        return debugger;
    }

    /// <summary>Stop when an error is raised that a <c>pcall</c> or <c>xpcall</c> catches.</summary>
    public bool BreakOnCaughtErrors
    {
        get => _breakOnCaught;
        set => _breakOnCaught = value;
    }

    /// <summary>Stop when an error is raised that no Lua code catches (the host reports it).</summary>
    public bool BreakOnUncaughtErrors
    {
        get => _breakOnUncaught;
        set => _breakOnUncaught = value;
    }

    /// <summary>
    /// Replaces the breakpoints of chunk <paramref name="chunkName"/> ("@UI/Menu/Menu": "@" and the name the
    /// script was loaded with); may be called from any thread, also while Lua runs. Hit counts start again.
    /// </summary>
    public void SetBreakpoints(string chunkName, IReadOnlyList<LuaBreakpoint> breakpoints)
    {
        ArgumentNullException.ThrowIfNull(chunkName);
        ArgumentNullException.ThrowIfNull(breakpoints);
        lock (_listener)
        {
            _breakpoints = _breakpoints.With(chunkName, breakpoints);
        }
    }

    /// <summary>Stops at the next line of Lua that runs; may be called from any thread.</summary>
    public void Pause() => _pauseRequested = true;

    internal bool IsStopped => _stopped;

    internal void OnLine(nint state, nint record)
    {
        if (_stopped)
        {
            return;
        }
        int line = DebugRecord.CurrentLine(record);
        BreakpointSet breakpoints = _breakpoints;
        bool pause = _pauseRequested;
        if (_mode == LuaResume.Continue && !pause && !breakpoints.HasLine(line))
        {
            return;
        }
        fixed (byte* what = "S\0"u8)
        {
            LuaNative.lua_getinfo(state, what, (byte*)record);
        }
        string chunk = _sources.Name(record);
        if (chunk.Length == 0 || chunk[0] == '=')
        {
            return;
        }
        if (pause)
        {
            _pauseRequested = false;
            Stop(state, LuaStopReason.Pause, null, chunk, line);
            return;
        }
        if (breakpoints.Find(chunk, line) is { } breakpoint && Hits(state, breakpoint, chunk, line))
        {
            Stop(state, LuaStopReason.Breakpoint, null, chunk, line);
            return;
        }
        bool stepDone = _mode switch
        {
            LuaResume.StepIn => true,
            LuaResume.StepOver => state == _stepThread && DebugRecord.Depth(state) <= _stepDepth,
            LuaResume.StepOut => state == _stepThread && DebugRecord.Depth(state) < _stepDepth,
            _ => false,
        };
        if (stepDone)
        {
            Stop(state, LuaStopReason.Step, null, chunk, line);
        }
    }

    /// <summary>An error was raised on <paramref name="state"/> with its value at <paramref name="index"/>, its stack still there.</summary>
    internal void OnError(nint state, int index, bool caught)
    {
        if (_stopped || !(caught ? _breakOnCaught : _breakOnUncaught))
        {
            return;
        }
        try
        {
            string message = LuaNative.lua_type(state, index) == LuaNative.TypeString
                ? LuaStrings.Read(state, index)
                : "(an error value of type " + LuaStrings.TypeName(state, index) + ")";
            Stop(state, caught ? LuaStopReason.CaughtError : LuaStopReason.UncaughtError, message, "", 0);
        }
        catch (Exception)
        {
            // Called from Lua's error handling, where nothing may escape: the error goes on unreported.
        }
    }

    private bool Hits(nint state, BreakpointSet.Entry entry, string chunk, int line)
    {
        LuaBreakpoint breakpoint = entry.Breakpoint;
        if (breakpoint.Condition is { Length: > 0 } condition)
        {
            LuaEvaluation test = Inspect(state, stop => stop.Evaluate(condition, FirstFrame(stop)));
            if (test.Succeeded && !test.IsTrue)
            {
                return false;
            }
        }
        int hits = Interlocked.Increment(ref entry.Hits);
        if (breakpoint.HitCondition is { Length: > 0 } hitCondition && !HitConditionHolds(hitCondition, hits))
        {
            return false;
        }
        if (breakpoint.LogMessage is { } log)
        {
            string message = Inspect(state, stop => Interpolate(stop, log));
            _listener.LogPoint(chunk, line, message);
            return false;
        }
        return true;
    }

    private static int FirstFrame(LuaStop stop) => stop.Frames(stop.ThreadId) is [var first, ..] ? first.Id : 0;

    private static string Interpolate(LuaStop stop, string template)
    {
        int frame = FirstFrame(stop);
        var text = new StringBuilder();
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (open < 0 || close < 0)
            {
                text.Append(template, i, template.Length - i);
                break;
            }
            text.Append(template, i, open - i);
            LuaEvaluation value = stop.Evaluate(template[(open + 1)..close], frame);
            text.Append(value.Text);
            i = close + 1;
        }
        return text.ToString();
    }

    /// <summary>"5", "&gt;= 5", "&gt; 5", "== 5", "&lt; 5", "&lt;= 5" or "% 5" against the hit count; an unreadable condition always holds.</summary>
    internal static bool HitConditionHolds(string condition, int hits)
    {
        string text = condition.Trim();
        string op = text.StartsWith(">=", StringComparison.Ordinal) || text.StartsWith("<=", StringComparison.Ordinal) || text.StartsWith("==", StringComparison.Ordinal)
            ? text[..2]
            : text.Length > 0 && (text[0] is '>' or '<' or '%' or '=') ? text[..1] : "";
        if (!int.TryParse(text[op.Length..].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            return true;
        }
        return op switch
        {
            "" or ">=" => hits >= n,
            ">" => hits > n,
            "==" or "=" => hits == n,
            "<" => hits < n,
            "<=" => hits <= n,
            "%" => n > 0 && hits % n == 0,
            _ => true,
        };
    }

    private T Inspect<T>(nint state, Func<LuaStop, T> look)
    {
        _stopped = true;
        try
        {
            int thread = (int)_support.Call(state, DebugSupport.Capture)[0]!;
            var stop = new LuaStop(_support, state, LuaStopReason.Breakpoint, null, thread, "", 0);
            try
            {
                return look(stop);
            }
            finally
            {
                stop.Invalidate();
                _support.Call(state, DebugSupport.Release);
            }
        }
        finally
        {
            _stopped = false;
        }
    }

    private void Stop(nint state, LuaStopReason reason, string? error, string chunk, int line)
    {
        _stopped = true;
        long started = Stopwatch.GetTimestamp();
        LuaResume resume = LuaResume.Continue;
        try
        {
            int thread = (int)_support.Call(state, DebugSupport.Capture)[0]!;
            var stop = new LuaStop(_support, state, reason, error, thread, chunk, line);
            try
            {
                resume = _listener.Stopped(stop);
            }
            finally
            {
                stop.Invalidate();
                _support.Call(state, DebugSupport.Release);
            }
        }
        finally
        {
            _stopped = false;
            _environment.Watchdog.Postpone(Stopwatch.GetTimestamp() - started);
        }
        // After an error the stack unwinds: a step goes on at the next line that runs.
        bool errorStop = reason is LuaStopReason.CaughtError or LuaStopReason.UncaughtError;
        _mode = errorStop && resume != LuaResume.Continue ? LuaResume.StepIn : resume;
        _stepThread = state;
        _stepDepth = _mode == LuaResume.Continue ? 0 : DebugRecord.Depth(state);
    }
}
