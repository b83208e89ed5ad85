using System.Globalization;
using System.Numerics;
using System.Text;
using Orvex;
using Orvex.Desktop;
using Orvex.UI;

namespace Zorbit.Player.Input;

/// <summary>
/// Writes down what the game saw of a person's input, frame by frame, as an input script (docs/input-scripts.md):
/// the finger the mouse stands for as press, move and release lines (a touch lifted on the next frame where it
/// began is a tap), keys as key lines (keydown and keyup when held longer than a frame) and typed text. Played
/// back with the same --fixed-dt, the script gives the game the same input on the same frames.
/// </summary>
internal sealed class InputRecorder
{
    static readonly KeyCode[] s_keys = Enum.GetValues<KeyCode>().Where(static k => k != KeyCode.None).Distinct().ToArray();

    readonly List<(int Frame, string Action)> _lines = new();
    readonly Dictionary<KeyCode, int> _keyLines = new();
    int? _pressLine;
    Vector2 _finger;

    /// <summary>How many lines the script has so far.</summary>
    public int Count => _lines.Count;

    /// <summary>Notes the input of the frame just played (<see cref="Time.FrameCount"/>); call after each frame.</summary>
    public void Capture()
    {
        int frame = Time.FrameCount;
        for (int i = 0; i < Orvex.Input.TouchCount; i++)
        {
            Touch touch = Orvex.Input.GetTouch(i);
            if (touch.FingerId == PointerTouch.FingerId)
            {
                Finger(frame, touch);
            }
        }
        foreach (KeyCode key in s_keys)
        {
            if (Orvex.Input.GetKeyDown(key))
            {
                _keyLines[key] = _lines.Count;
                _lines.Add((frame, "keydown " + KeyName(key)));
            }
            if (Orvex.Input.GetKeyUp(key))
            {
                // Down on the frame before and up now is what a key line plays.
                if (_keyLines.Remove(key, out int down) && _lines[down].Frame == frame - 1)
                {
                    _lines[down] = (_lines[down].Frame, "key " + KeyName(key));
                }
                else
                {
                    _lines.Add((frame, "keyup " + KeyName(key)));
                }
            }
        }
        if (Orvex.Input.TypedText is { Length: > 0 } text)
        {
            _lines.Add((frame, "text " + Quote(text)));
        }
    }

    void Finger(int frame, Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                _pressLine = _lines.Count;
                _finger = touch.Position;
                _lines.Add((frame, "press " + Point(touch.Position)));
                break;
            case TouchPhase.Moved when _pressLine is not null:
                _finger = touch.Position;
                _lines.Add((frame, "move " + Point(touch.Position)));
                break;
            case TouchPhase.Ended or TouchPhase.Canceled when _pressLine is { } press:
                // Lifted where it began, on the next frame, with no move between: that is what a tap plays.
                if (press == _lines.Count - 1 && _lines[press].Frame == frame - 1 && touch.Position == _finger)
                {
                    _lines[press] = (_lines[press].Frame, "tap " + Point(touch.Position));
                }
                else
                {
                    if (touch.Position != _finger)
                    {
                        _lines.Add((frame, "move " + Point(touch.Position)));
                    }
                    _lines.Add((frame, "release"));
                }
                _pressLine = null;
                break;
        }
    }

    /// <summary>The script so far; a finger or key still down at the end stays down in it.</summary>
    public string Script(string comment)
    {
        var text = new StringBuilder();
        text.Append("# ").Append(comment).Append('\n');
        foreach ((int frame, string action) in _lines)
        {
            text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(action).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The script's point for a touch position: pixels from the top-left corner of the screen.</summary>
    static string Point(Vector2 position) =>
        string.Create(CultureInfo.InvariantCulture, $"{position.X:0.###} {Canvases.ScreenHeight - position.Y:0.###}");

    static string KeyName(KeyCode key) => key.ToString().ToLowerInvariant();

    static string Quote(string text)
    {
        var quoted = new StringBuilder("\"");
        foreach (char c in text)
        {
            quoted.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\t' => "\\t",
                _ => c.ToString(),
            });
        }
        return quoted.Append('"').ToString();
    }
}
