using BenchmarkDotNet.Attributes;
using Orvex.Lua;
using ZorbitSuite;

namespace Zorbit.Game.Benchmarks;

/// <summary>
/// Long sessions: Star Match's menu opens its windows (settings, the friend code with its QR picture, the
/// level map) and goes back from each, as a player taps about, against the same frames of the menu left
/// alone. One iteration is one cycle of the three windows, 90 frames. The set-up first plays 1,000 cycles
/// and prints the managed heap and the Lua heap after full collections every 250 cycles: the goal is that
/// they stay flat. The allocation column gives the bytes allocated a cycle.
/// Run: dotnet run -c Release --project bench/Zorbit.Game.Benchmarks -- --filter '*WindowCycle*'
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class WindowCycleBenchmarks
{
    const int Cycles = 1_000;
    const int FramesPerWindow = 30;

    static readonly string[] s_windows = ["Settings", "FriendCode", "LevelMap"];

    const string Chunk = """
        local Ticker = require("StarMatch/Ticker")
        local Window = require("UI/Common/Window")
        local windows = Zorbit.UI.UIModule.Instance
        local pending
        Ticker.add("BenchCycle", function()
          local f = pending
          pending = nil
          if f then f() end
        end)
        return {
          open = function(name) pending = function() windows:OpenWindow(name, {}) end end,
          back = function() pending = Window.back end,
          isOpen = function(name) return windows:IsOpen(name) end,
        }
        """;

    StarMatchGame _game = null!;
    LuaFunction _open = null!;
    LuaFunction _back = null!;
    LuaFunction _isOpen = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _game = StarMatchGame.Start();
        using var driver = (LuaTable)_game.Run(Chunk)!;
        _open = (LuaFunction)driver.RawGet("open")!;
        _back = (LuaFunction)driver.RawGet("back")!;
        _isOpen = (LuaFunction)driver.RawGet("isOpen")!;
        Cycle();
        var figures = new List<string>();
        for (int done = 0; done <= Cycles; done++)
        {
            if (done % 250 == 0)
            {
                (long managed, long lua) = Retained();
                figures.Add($"{done:N0}: {managed:N0} B managed, {lua:N0} B Lua");
            }
            if (done < Cycles)
            {
                Cycle();
            }
        }
        System.Console.WriteLine("// Retained after full collections, by cycles played: " + string.Join("; ", figures));
    }

    [GlobalCleanup]
    public void CleanUp() => _game.Dispose();

    [Benchmark(Baseline = true, Description = "menu frames, no window opened")]
    public void MenuFrames() => _game.Frames(s_windows.Length * FramesPerWindow);

    /// <summary>Each window opened, shown and closed again through the game's back action.</summary>
    [Benchmark(Description = "open + back, each window")]
    public void Cycle()
    {
        foreach (string window in s_windows)
        {
            _open.Invoke(window);
            _game.Frames(FramesPerWindow / 2);
            if (!_isOpen.Evaluate<string, bool>(window))
            {
                throw new InvalidOperationException($"The window {window} did not open.");
            }
            _back.Invoke();
            _game.Frames(FramesPerWindow / 2);
        }
    }

    (long Managed, long Lua) Retained()
    {
        LuaEnvironment lua = LuaModule.Instance.ENV;
        lua.CollectGarbage();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        lua.CollectGarbage();
        return (GC.GetTotalMemory(true), lua.MemoryUse);
    }
}
