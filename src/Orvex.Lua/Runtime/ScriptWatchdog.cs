using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Orvex.Lua.Native;

namespace Orvex.Lua.Runtime;

/// <summary>
/// Stops a script that runs too long inside one call from the host. The shared count hook looks at the clock every
/// <see cref="Instructions"/> instructions; coroutines inherit it from the thread that creates them. Once the
/// time is up the hook cannot raise the error itself (that would unwind native frames over managed ones), so it
/// makes the running thread's next instruction raise it from a Lua hook; the raise repeats on every instruction
/// until the error has left the script, so a <c>pcall</c> in a loop cannot swallow it.
/// </summary>
internal sealed unsafe class ScriptWatchdog
{
    /// <summary>Instructions between two looks at the clock: about 0.1 ms of Lua.</summary>
    public const int Instructions = 10_000;

    private const string Source = """
        local sethook, running, error = debug.sethook, coroutine.running, error
        local message
        local function raise()
          error(message, 2)
        end
        return function(text)
          message = text
          sethook(running(), raise, '', 1)
        end, raise
        """;

    private readonly nint _main;
    private TimeSpan? _limit;
    private long _deadline;
    private int _depth;
    private bool _tripped;

    public ScriptWatchdog(nint state)
    {
        _main = state;
        BridgeChunk.Run(state, Source, "=[orvex watchdog]", 2, "The script watchdog");
        RaiseRef = LuaNative.luaL_ref(state, LuaNative.RegistryIndex);
        TripRef = LuaNative.luaL_ref(state, LuaNative.RegistryIndex);
    }

    /// <summary>The Lua function that raises the timeout; the message handler skips its frame in tracebacks.</summary>
    public int RaiseRef { get; }

    private int TripRef { get; }

    public TimeSpan? Limit
    {
        get => _limit;
        set
        {
            if (value is { } limit && limit <= TimeSpan.Zero)
            {
                throw new ArgumentOutOfRangeException(nameof(value), limit, "A script time limit must be positive; null turns it off.");
            }
            _limit = value;
            Rearm(_main);
        }
    }

    /// <summary>Called as a host call into Lua starts; the outermost one starts the clock.</summary>
    public void Enter()
    {
        if (_depth++ == 0 && _limit is { } limit)
        {
            _deadline = Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency);
        }
    }

    /// <summary>Called as a host call into Lua ends; the outermost one puts back the hook a timeout replaced.</summary>
    public void Leave()
    {
        if (--_depth == 0 && _tripped)
        {
            _tripped = false;
            Rearm(_main);
        }
    }

    /// <summary>Puts the environment's shared hook on <paramref name="state"/>, with the count events the limit needs while one is set.</summary>
    public void Rearm(nint state) => Debugging.LuaHooks.Install(EnvironmentTable.Get(state), state);

    /// <summary>Called by the shared hook on count events: stops the script once its time is up.</summary>
    public void Check(nint state)
    {
        if (Expired)
        {
            // The stop's message is made in host code, which the memory limit may not refuse.
            MemoryLimiter memory = EnvironmentTable.Get(state).Memory;
            int refusing = memory.Pause();
            Trip(state);
            memory.Resume(refusing);
        }
    }

    /// <summary>Moves the deadline on by time the script did not run (a debugger held it stopped).</summary>
    public void Postpone(long ticks) => _deadline += ticks;

    /// <summary>
    /// Puts the hook back after a host error replaced it for a moment. Putting it back restarts its count, so a
    /// loop of failing host calls would never reach the next look at the clock: look now.
    /// </summary>
    public void Restore(nint state)
    {
        Rearm(state);
        if (Expired)
        {
            Trip(state);
        }
    }

    private bool Expired => _depth > 0 && _limit is not null && Stopwatch.GetTimestamp() > _deadline;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Trip(nint state)
    {
        _tripped = true;
        LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, TripRef);
        LuaStrings.Push(state, string.Create(CultureInfo.InvariantCulture, $"the script ran longer than {_limit!.Value.TotalSeconds:0.###} s in one call from the host and was stopped"));
        if (LuaNative.lua_pcallk(state, 1, 0, 0, 0, 0) != LuaNative.StatusOk)
        {
            LuaNative.lua_settop(state, -2);
        }
    }
}
