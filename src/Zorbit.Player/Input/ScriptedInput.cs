using System.Numerics;
using Orvex;
using Orvex.Desktop;
using Orvex.UI;

namespace Zorbit.Player.Input;

/// <summary>
/// Plays an <see cref="InputScript"/> into the engine's input. Lines start in file order, each once its
/// time has come; what a line does on later frames (a tap's lift, a drag's moves) follows on those frames,
/// one step a frame, made as the frame comes. The finger is the one the mouse stands for
/// (<see cref="PointerTouch"/>), so the game sees a script's taps as it sees clicks. A line that cannot apply
/// (a lift with no finger down) is reported and the rest of it skipped.
/// </summary>
internal sealed class ScriptedInput(InputScript script) : IInputBackend
{
    // Lines that have started and still have steps, in the order they started.
    readonly Queue<RunningLine> _running = new();
    int _next;
    Vector2? _finger;

    /// <summary>True when every line has started and every step has run.</summary>
    public bool IsFinished => _next == script.Lines.Count && _running.Count == 0;

    public void Poll(InputState input)
    {
        int frame = Time.FrameCount;
        double now = Time.UnscaledTime;
        while (_next < script.Lines.Count && script.Lines[_next].When.IsDue(frame, now))
        {
            _running.Enqueue(new RunningLine(script.Lines[_next++], frame));
        }
        for (int count = _running.Count; count > 0; count--)
        {
            RunningLine line = _running.Dequeue();
            if (Advance(line, input, frame))
            {
                _running.Enqueue(line);
            }
        }
    }

    /// <summary>Runs the steps of <paramref name="running"/> that are due; false once the line has no steps left.</summary>
    bool Advance(RunningLine running, InputState input, int frame)
    {
        InputAction action = running.Line.Action;
        int steps = StepCount(action);
        while (running.Next < steps && running.Start + running.Next <= frame)
        {
            try
            {
                Step(action, running.Next++, input);
            }
            catch (InvalidOperationException ex)
            {
                // The rest of the line would act on a finger or key it never got (a tap's lift would lift another's finger).
                Orvex.Console.LogWarning($"{script.Name}:{running.Line.Number}: {ex.Message} The rest of the line is skipped.");
                return false;
            }
        }
        return running.Next < steps;
    }

    /// <summary>How many frames' steps a line takes: step k runs on the k-th frame after the line starts.</summary>
    static int StepCount(InputAction action) => action switch
    {
        InputAction.Tap or InputAction.Key => 2,
        InputAction.Drag drag => drag.Frames + 2,
        _ => 1,
    };

    void Step(InputAction action, int step, InputState input)
    {
        switch (action)
        {
            case InputAction.Tap tap:
                if (step == 0)
                {
                    Down(input, tap.At);
                }
                else
                {
                    Up(input);
                }
                break;
            case InputAction.Drag drag:
                if (step == 0)
                {
                    Down(input, drag.From);
                }
                else if (step <= drag.Frames)
                {
                    MoveTo(input, Screen(drag.From), Screen(drag.To), (float)step / drag.Frames);
                }
                else
                {
                    Up(input);
                }
                break;
            case InputAction.Press press:
                Down(input, press.At);
                break;
            case InputAction.Move move:
                MoveTo(input, Screen(move.To), Screen(move.To), 1f);
                break;
            case InputAction.Release:
                Up(input);
                break;
            case InputAction.Key key:
                if (step == 0)
                {
                    input.PressKey(key.Code);
                }
                else
                {
                    input.ReleaseKey(key.Code);
                }
                break;
            case InputAction.KeyDown down:
                input.PressKey(down.Code);
                break;
            case InputAction.KeyUp up:
                input.ReleaseKey(up.Code);
                break;
            case InputAction.Type type:
                input.TypeText(type.Text);
                break;
        }
    }

    void Down(InputState input, ScriptPoint at)
    {
        if (_finger is not null)
        {
            throw new InvalidOperationException("A finger is already down.");
        }
        Vector2 position = Screen(at);
        PointerTouch.Press(input, position);
        _finger = position;
    }

    void MoveTo(InputState input, Vector2 from, Vector2 to, float t)
    {
        if (_finger is null)
        {
            throw new InvalidOperationException("No finger is down to move.");
        }
        Vector2 position = Vector2.Lerp(from, to, t);
        PointerTouch.Move(input, position);
        _finger = position;
    }

    void Up(InputState input)
    {
        if (_finger is not { } position)
        {
            throw new InvalidOperationException("No finger is down to lift.");
        }
        PointerTouch.Release(input, position);
        _finger = null;
    }

    static Vector2 Screen(ScriptPoint point) => point.OnScreen(Canvases.ScreenWidth, Canvases.ScreenHeight);

    /// <summary>A line that has started: the frame it started on and the number of its next step.</summary>
    sealed class RunningLine(InputScriptLine line, int start)
    {
        public InputScriptLine Line { get; } = line;

        public int Start { get; } = start;

        public int Next { get; set; }
    }
}
