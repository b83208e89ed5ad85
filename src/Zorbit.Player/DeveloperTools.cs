using Orvex;
using Orvex.Desktop;
using Orvex.Lua;
using Orvex.Lua.Debugging;
using Zorbit.Player.Console;
using Zorbit.Player.Debugging;

namespace Zorbit.Player;

/// <summary>
/// The developer's tools of a run: the debugger (--debug-port), the terminal console (--repl), the in-game
/// console of a development build and the Lua profiler (--profile), all attached to each Lua environment the
/// game creates.
/// </summary>
internal sealed class DeveloperTools(PlayerOptions options, TextWriter output) : IDisposable
{
    DebugSession? _debug;
    TerminalRepl? _repl;
    ConsoleOverlay? _console;
    LuaProfiler? _profiler;
    Action<LuaEnvironment>? _attach;

    /// <summary>Opens the tools the options and the device ask for and attaches them to each new Lua environment.</summary>
    public void Open(string product, ApplicationSettings device, DesktopWindow? shown)
    {
        if (options.DebugPort is { } port)
        {
            _debug = new DebugSession(port, new SourceMap(product))
            {
                KeepResponsive = shown is null ? null : shown.KeepResponsive,
                CloseRequested = shown is null ? null : () => shown.CloseRequested,
            };
            output.WriteLine($"Zorbit player: the debugger listens on 127.0.0.1:{_debug.Port}{(options.DebugWait ? "; the game waits for it before its first script" : "")}.");
        }
        _repl = options.Repl ? new TerminalRepl(System.Console.In, output) : null;
        _console = device.IsDevelopmentBuild ? new ConsoleOverlay(output) : null;
        _attach = environment =>
        {
            if (options.ProfileFile is not null)
            {
                _profiler = LuaProfiler.Start(environment);
            }
            _repl?.Attach(environment);
            _console?.Attach(environment);
            _debug?.Attach(environment, AppEngine.GetConfig("ZorbitSuite.Lua", "LuaPath", showLog: false), options.DebugWait);
        };
        ZorbitSuite.LuaModule.EnvironmentCreated += _attach;
    }

    /// <summary>Answers the debugger and the consoles; called between frames.</summary>
    public void BetweenFrames()
    {
        _debug?.Poll();
        _repl?.Poll();
        _console?.AfterFrame();
    }

    /// <summary>Stops the profiler and returns it, or null when the run was not profiled.</summary>
    public LuaProfiler? StopProfiler()
    {
        _profiler?.Stop();
        return _profiler;
    }

    /// <summary>Detaches from new environments, tells the debugger's client the game ended, and closes the tools.</summary>
    public void Dispose()
    {
        if (_attach is not null)
        {
            ZorbitSuite.LuaModule.EnvironmentCreated -= _attach;
        }
        _debug?.Ended();
        _debug?.Dispose();
        _console?.Dispose();
    }
}
