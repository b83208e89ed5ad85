using System.Collections.Concurrent;
using Orvex.Lua;

namespace Zorbit.Player.Console;

/// <summary>
/// The Lua prompt on the terminal for headless runs (--repl): lines typed on standard input run in the game's
/// environment between frames, and their values (or errors) are printed.
/// </summary>
internal sealed class TerminalRepl
{
    readonly ConcurrentQueue<string> _lines = new();
    readonly TextWriter _output;
    LuaEnvironment? _environment;

    public TerminalRepl(TextReader input, TextWriter output)
    {
        _output = output;
        var reader = new Thread(() =>
        {
            while (input.ReadLine() is { } line)
            {
                _lines.Enqueue(line);
            }
        })
        { IsBackground = true, Name = "Lua console input" };
        reader.Start();
    }

    /// <summary>The game's environment, once it exists; lines typed before wait for it.</summary>
    public void Attach(LuaEnvironment environment) => _environment = environment;

    /// <summary>Runs the lines that came since the last frame; called by the frame loop on the frame thread.</summary>
    public void Poll()
    {
        if (_environment is not { } environment)
        {
            return;
        }
        while (_lines.TryDequeue(out string? line))
        {
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }
            (bool succeeded, string text) = LuaPrompt.Run(environment, line);
            _output.WriteLine(succeeded ? $"lua> {line}\n{text}" : $"lua> {line}\nerror: {text}");
        }
    }
}
