using System.Diagnostics;
using System.Text;
using Orvex.Lua.Native;

namespace Orvex.Lua.Debugging;

/// <summary>
/// Samples the Lua call stacks of one <see cref="LuaEnvironment"/>: a clock thread ticks once per
/// <see cref="Interval"/>, and the first look after a tick (the shared count hook looks every
/// <see cref="Instructions"/> instructions) counts the running stack as one sample. A host function that Lua
/// calls counts the ticks that passed while it ran, as a frame of its own ("Name [host]") on top of its
/// caller's stack. Time outside Lua (the engine's own work) is not sampled.
/// </summary>
public sealed unsafe class LuaProfiler
{
    /// <summary>Instructions between two looks at the clock.</summary>
    public const int Instructions = 10_000;

    private readonly LuaEnvironment _environment;
    private readonly TimeSpan _interval;
    private readonly Dictionary<string, long> _stacks = new(StringComparer.Ordinal);
    private readonly StringBuilder _builder = new();
    private readonly List<string> _frames = [];
    private readonly long _started = Stopwatch.GetTimestamp();
    private long _ticks;
    private long _seen;
    private long _stopped;
    private volatile bool _running = true;

    private LuaProfiler(LuaEnvironment environment, TimeSpan interval)
    {
        _environment = environment;
        _interval = interval;
        var clock = new Thread(() =>
        {
            while (_running)
            {
                Thread.Sleep(interval);
                Interlocked.Increment(ref _ticks);
            }
        })
        { IsBackground = true, Name = "Lua profiler clock" };
        clock.Start();
    }

    /// <summary>The time one sample stands for: the clock's mean tick, measured (a sleeping thread ticks a little late).</summary>
    public TimeSpan Interval
    {
        get
        {
            long ticks = Volatile.Read(ref _ticks);
            long end = _stopped != 0 ? _stopped : Stopwatch.GetTimestamp();
            return ticks == 0 ? _interval : Stopwatch.GetElapsedTime(_started, end) / ticks;
        }
    }

    /// <summary>The clock's ticks so far; host calls read it as they start.</summary>
    internal long CurrentTick => Volatile.Read(ref _ticks);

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
        DebugRecord.RequireLayout();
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
        _stopped = Stopwatch.GetTimestamp();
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
        long ticks = Volatile.Read(ref _ticks);
        if (ticks == _seen)
        {
            return;
        }
        _seen = ticks;
        Record(state, 0, null, 1);
    }

    /// <summary>A host function that Lua called returns; <paramref name="startTick"/> is <see cref="CurrentTick"/> when it was called.</summary>
    internal void HostReturned(nint state, string name, long startTick)
    {
        long ticks = Volatile.Read(ref _ticks);
        if (ticks == startTick)
        {
            return;
        }
        _seen = ticks;
        // Level 0 is the host function itself; its callers start at 1.
        Record(state, 1, name + " [host]", ticks - startTick);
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
