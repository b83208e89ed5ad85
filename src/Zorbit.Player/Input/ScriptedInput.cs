using System.Numerics;
using Orvex;
using Orvex.Desktop;
using Orvex.UI;

namespace Zorbit.Player.Input;

/// <summary>
/// Plays an <see cref="InputScript"/> into the engine's input. Lines start in file order, each once its
/// time has come; what a line does on later frames (a tap's lift, a drag's moves) follows on those frames.
/// The finger is the one the mouse stands for (<see cref="PointerTouch"/>), so the game sees a script's
/// taps as it sees clicks. A line that cannot apply (a lift with no finger down) is reported and the rest of it skipped.
/// </summary>
internal sealed class ScriptedInput(InputScript script) : IInputBackend
{
    readonly List<(int Frame, InputScriptLine Line, Action<InputState> Step)> _steps = new();
    int _next;
    Vector2? _finger;

    /// <summary>True when every line has started and every step has run.</summary>
    public bool IsFinished => _next == script.Lines.Count && _steps.Count == 0;

    public void Poll(InputState input)
    {
        int frame = Time.FrameCount;
        double now = Time.UnscaledTime;
        while (_next < script.Lines.Count && script.Lines[_next].When.IsDue(frame, now))
        {
            Schedule(script.Lines[_next++], frame);
        }
        // Steps were added in frame order per line; run those due now, in the order they were added.
        for (int i = 0; i < _steps.Count; i++)
        {
            if (_steps[i].Frame > frame)
            {
                continue;
            }
            (int _, InputScriptLine line, Action<InputState> step) = _steps[i];
            _steps.RemoveAt(i--);
            try
            {
                step(input);
            }
            catch (InvalidOperationException ex)
            {
                // The rest of the line would act on a finger or key it never got (a tap's lift would lift another's finger).
                _steps.RemoveAll(s => s.Line == line);
                i = -1;
                Orvex.Console.LogWarning($"{script.Name}:{line.Number}: {ex.Message} The rest of the line is skipped.");
            }
        }
    }

    void Schedule(InputScriptLine line, int frame)
    {
        switch (line.Action)
        {
            case InputAction.Tap tap:
                Add(frame, line, input => Down(input, tap.At));
                Add(frame + 1, line, Up);
                break;
            case InputAction.Drag drag:
                Add(frame, line, input => Down(input, drag.From));
                for (int k = 1; k <= drag.Frames; k++)
                {
                    float t = (float)k / drag.Frames;
                    Add(frame + k, line, input => MoveTo(input, Screen(drag.From), Screen(drag.To), t));
                }
                Add(frame + drag.Frames + 1, line, Up);
                break;
            case InputAction.Press press:
                Add(frame, line, input => Down(input, press.At));
                break;
            case InputAction.Move move:
                Add(frame, line, input => MoveTo(input, Screen(move.To), Screen(move.To), 1f));
                break;
            case InputAction.Release:
                Add(frame, line, Up);
                break;
            case InputAction.Key key:
                Add(frame, line, input => input.PressKey(key.Code));
                Add(frame + 1, line, input => input.ReleaseKey(key.Code));
                break;
            case InputAction.KeyDown down:
                Add(frame, line, input => input.PressKey(down.Code));
                break;
            case InputAction.KeyUp up:
                Add(frame, line, input => input.ReleaseKey(up.Code));
                break;
            case InputAction.Type type:
                Add(frame, line, input => input.TypeText(type.Text));
                break;
        }
    }

    void Add(int frame, InputScriptLine line, Action<InputState> step) => _steps.Add((frame, line, step));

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
}
