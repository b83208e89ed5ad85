using System.Numerics;
using Orvex.Desktop;
using Orvex.Lua;

namespace Zorbit.Game.Benchmarks;

/// <summary>
/// Brings the game to a <see cref="GameScreen"/> and keeps it there: before every frame it feeds the touch
/// or asks for the move or window the next frame plays. Moves and windows start inside the frame, from a
/// ticker of the bench's (one Lua call a frame), so their script work is measured as the game does it.
/// </summary>
internal sealed class ScreenDriver
{
    const string Chunk = """
        local Session = require("StarMatch/Session")
        local Ticker = require("StarMatch/Ticker")
        local Window = require("UI/Common/Window")
        local windows = Zorbit.UI.UIModule.Instance
        local D, pending, name = {}, nil, nil
        Ticker.add("Bench", function()
          local f = pending
          pending = nil
          if f then f() end
        end)
        -- The board plays on: its goals are never met and its moves never run out.
        local function move()
          local p = Session.play
          if not p.endless then
            p.endless = true
            p.goals.done = function() return false end
          end
          p.movesLeft = 99
          local r1, c1, r2, c2 = p.board:findMove()
          p:trySwap(r1, c1, r2, c2)
        end
        local function open() windows:OpenWindow(name, {}) end
        function D.state() local p = Session.play; return p and p.state or "none" end
        function D.move() pending = move end
        function D.open(window) name = window; pending = open end
        function D.back() pending = Window.back end
        function D.board(seed) windows:OpenWindow("Play", { 1, seed, 0 }) end
        return D
        """;

    const int ScrollCycle = 120;
    const int WindowCycle = 45;

    readonly StarMatchGame _game;
    readonly GameScreen _screen;
    readonly LuaFunction _state;
    readonly LuaFunction _move;
    readonly LuaFunction _open;
    readonly LuaFunction _back;
    int _frame;

    public ScreenDriver(StarMatchGame game, GameScreen screen)
    {
        _game = game;
        _screen = screen;
        using var driver = (LuaTable)game.Run(Chunk)!;
        _state = (LuaFunction)driver.RawGet("state")!;
        _move = (LuaFunction)driver.RawGet("move")!;
        _open = (LuaFunction)driver.RawGet("open")!;
        _back = (LuaFunction)driver.RawGet("back")!;
        switch (screen)
        {
            case GameScreen.BoardIdle or GameScreen.Cascade:
                ((LuaFunction)driver.RawGet("board")!).Invoke(1234);
                // Past the hint's wait (5 s), so the idle board is the one a player looks at.
                game.Frames(360);
                Expect(_state.Evaluate<string>() == "idle", "the board of level 1 is not idle");
                break;
            case GameScreen.LevelMapScroll:
                _open.Invoke("LevelMap");
                game.Frames(60);
                Expect(Zorbit.UI.UIModule.Instance.IsOpen("LevelMap"), "the level map did not open");
                break;
            case GameScreen.WindowOpening:
                Expect(Zorbit.UI.UIModule.Instance.IsOpen("Main"), "the menu is not open");
                break;
        }
    }

    /// <summary>Moves, windows asked for and drags begun since the start, for the report.</summary>
    public int Actions { get; private set; }

    /// <summary>Prepares the next frame.</summary>
    public void BeforeFrame()
    {
        switch (_screen)
        {
            case GameScreen.Cascade:
                if (_state.Evaluate<string>() != "busy")
                {
                    _move.Invoke();
                    Actions++;
                }
                break;
            case GameScreen.LevelMapScroll:
                Scroll(_frame % ScrollCycle);
                break;
            case GameScreen.WindowOpening:
                int at = _frame % WindowCycle;
                if (at == 0)
                {
                    _open.Invoke("Settings");
                    Actions++;
                }
                else if (at == 28)
                {
                    _back.Invoke();
                }
                break;
        }
        _frame++;
    }

    // A drag of 300 px over 20 frames, up in the first half of the cycle and down in the second, coasting between.
    void Scroll(int at)
    {
        const int DragFrames = 20;
        int half = at % (ScrollCycle / 2);
        bool up = at < ScrollCycle / 2;
        float from = up ? 250 : 550;
        float to = up ? 550 : 250;
        Vector2 Point(int step) => new(StarMatchGame.ScreenWidth / 2f, from + (to - from) * step / DragFrames);
        if (half == 0)
        {
            PointerTouch.Press(_game.Input, Point(0));
            Actions++;
        }
        else if (half <= DragFrames)
        {
            PointerTouch.Move(_game.Input, Point(half));
        }
        else if (half == DragFrames + 1)
        {
            PointerTouch.Release(_game.Input, Point(DragFrames));
        }
    }

    static void Expect(bool condition, string what)
    {
        if (!condition)
        {
            throw new InvalidOperationException("The bench cannot measure its screen: " + what + ".");
        }
    }
}
