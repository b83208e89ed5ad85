using System.Diagnostics;
using System.Text;
using Orvex.Lua.Native;

namespace Orvex.Lua.Debugging;

/// <summary>
/// Samples the Lua call stacks of one <see cref="LuaEnvironment"/>: once per <see cref="Interval"/> of time in
/// which Lua runs, the stack running then counts one sample. The shared count hook looks at the clock every
/// <see cref="Instructions"/> instructions; a host function that Lua calls is timed as it returns, and counts
/// a sample per interval it took, as a frame of its own ("Name [host]") on top of its caller's stack. Time
/// outside Lua (the engine's own work) is not sampled.
/// </summary>
public sealed unsafe class LuaProfiler
{
    /// <summary>Instructions between two looks at the clock.</summary>
    public const int Instructions = 1000;

    private readonly LuaEnvironment _environment;
    private readonly long _interval;
    private readonly Dictionary<string, long> _stacks = new(StringComparer.Ordinal);
    private readonly StringBuilder _builder = new();
    private readonly List<string> _frames = [];
    private long _next;
    private bool _running = true;

    private LuaProfiler(LuaEnvironment environment, TimeSpan interval)
    {
        _environment = environment;
        Interval = interval;
        _interval = Math.Max(1, (long)(interval.TotalSeconds * Stopwatch.Frequency));
    }

    /// <summary>The time one sample stands for.</summary>
    public TimeSpan Interval { get; }

    /// <summary>Samples taken so far.</summary>
    public long SampleCount { get; private set; }

    /// <summary>Starts sampling <paramref name="environment"/> (on its thread) every <paramref name="interval"/> (1 ms when not given).</summary>
    /// <exception cref="InvalidOperationException">The environment is already being profiled.</exception>
    public static LuaProfiler Start(LuaEnvironment environment, TimeSpan? interval = null)
    {
        ArgumentNullException.ThrowIfNull(environment);
        TimeSpan every = interval ?? TimeSpan.FromMilliseconds(1);
        if (every <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(interval), every, "A sampling interval must be positive.");
        }
        environment.Enter();
        if (environment.Profiler is not null)
        {
            throw new InvalidOperationException("The Lua environment is already being profiled.");
        }
        var profiler = new LuaProfiler(environment, every);
        environment.Profiler = profiler;
        LuaHooks.Install(environment, environment.MainState);
        return profiler;
    }

    /// <summary>Stops sampling (on the environment's thread); the samples stay readable.</summary>
    public void Stop()
    {
        if (!_running)
        {
            return;
        }
        _running = false;
        _environment.Enter();
        _environment.Profiler = null;
        LuaHooks.Install(_environment, _environment.MainState);
    }

    /// <summary>
    /// The samples by stack, outermost frame first and frames joined by ';' (the folded form flame graph tools
    /// read): "main chunk (Game:0);Update (Game:12);Slow (Game:30)". A frame names the function and where it
    /// was defined, or "Name [host]" for a host function.
    /// </summary>
    public IReadOnlyDictionary<string, long> Stacks() => new Dictionary<string, long>(_stacks, StringComparer.Ordinal);

    internal void Tick(nint state)
    {
        long now = Stopwatch.GetTimestamp();
        if (now < _next)
        {
            return;
        }
        _next = now + _interval;
        Record(state, 0, null, 1);
    }

    /// <summary>A host function that Lua called returns; <paramref name="started"/> is when it was called.</summary>
    internal void HostReturned(nint state, string name, long started)
    {
        long now = Stopwatch.GetTimestamp();
        long samples = (now - started) / _interval;
        if (samples == 0 && now < _next)
        {
            return;
        }
        _next = now + _interval;
        // Level 0 is the host function itself; its callers start at 1.
        Record(state, 1, name + " [host]", Math.Max(1, samples));
    }

    private void Record(nint state, int firstLevel, string? top, long samples)
    {
        byte* record = stackalloc byte[DebugRecord.Size];
        _frames.Clear();
        if (top is not null)
        {
            _frames.Add(top);
        }
        for (int level = firstLevel; LuaNative.lua_getstack(state, level, record) != 0 && _frames.Count < 200; level++)
        {
            fixed (byte* what = "Sn\0"u8)
            {
                LuaNative.lua_getinfo(state, what, record);
            }
            string source = DebugRecord.Source((nint)record);
            if (source.StartsWith('='))
            {
                continue;
            }
            string? name = DebugRecord.Name((nint)record);
            if (DebugRecord.IsHostFunction((nint)record))
            {
                _frames.Add((name ?? "?") + " [host]");
                continue;
            }
            string chunk = source.StartsWith('@') ? source[1..] : source;
            int defined = DebugRecord.LineDefined((nint)record);
            _frames.Add(defined == 0 ? $"main chunk ({chunk})" : $"{name ?? "function"} ({chunk}:{defined})");
        }
        if (_frames.Count == 0)
        {
            return;
        }
        _builder.Clear();
        for (int i = _frames.Count - 1; i >= 0; i--)
        {
            _builder.Append(_frames[i].Replace(';', ','));
            if (i > 0)
            {
                _builder.Append(';');
            }
        }
        string key = _builder.ToString();
        _stacks[key] = _stacks.GetValueOrDefault(key) + samples;
        SampleCount += samples;
    }
}
