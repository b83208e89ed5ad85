/*
 * Turns the text of an input script into a checked list of timed actions. Load reads a file within
 * the size limit and hands its text to Parse, which takes it row by row: Words splits the row,
 * Time reads the first word, and Action reads the verb and its values. The first malformed row
 * ends the reading with an InputScriptException that names the script and the row, so a script is
 * either complete or not made at all. Points keep the units they were written in, because the
 * screen size is not known here.
 */
using System.Globalization;
using System.Text;
using Orvex;

namespace Zorbit.Player.Input;

/// <summary>
/// A timed script of taps, drags, keys and text that the player feeds to the game as if a person did it.
/// The format is described in docs/input-scripts.md.
/// </summary>
internal sealed class InputScript
{
    /// <summary>The largest script file read, in bytes.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The last frame a line may start on (about 46 hours at 60 frames a second).</summary>
    public const int MaxFrame = 10_000_000;

    /// <summary>The most frames one drag may last (10 minutes at 60 frames a second).</summary>
    public const int MaxDragFrames = 36_000;

    /// <summary>
    /// Private, so that a script comes only from Parse and its lines have passed the checks there.
    /// </summary>
    InputScript(string name, IReadOnlyList<InputScriptLine> lines)
    {
        Name = name;
        Lines = lines;
    }

    /// <summary>The file (or other name) the script came from, for messages.</summary>
    public string Name { get; }

    /// <summary>The lines that do something, in file order.</summary>
    public IReadOnlyList<InputScriptLine> Lines { get; }

    /// <summary>Reads the script in the file at <paramref name="path"/>.</summary>
    /// <exception cref="InputScriptException">The file cannot be read or a line is malformed.</exception>
    public static InputScript Load(string path)
    {
        // Turned away before opening, because opening a pipe can block until something writes to
        // it.
        if (Directory.Exists(path) || RegularFile.IsSpecial(path))
        {
            throw new InputScriptException($"The input script '{path}' is not a file (a folder, pipe or device); give the path of a text file.");
        }
        string text;
        try
        {
            using var reader = new StreamReader(path, detectEncodingFromByteOrderMarks: true);
            if (reader.BaseStream.Length > MaxFileBytes)
            {
                throw TooLong(path, reader.BaseStream.Length);
            }
            // The length a file names can change as it is read; never read more than the limit.
            var buffer = new char[MaxFileBytes + 1];
            // ReadBlock goes on until the buffer is full or the text ends. The buffer has one
            // place more than the limit, so 4,194,305 characters read means there is too much,
            // without reading the rest.
            int read = reader.ReadBlock(buffer);
            if (read > MaxFileBytes)
            {
                throw TooLong(path, read);
            }
            text = new string(buffer, 0, read);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // InputScriptException is not among the caught kinds, so the one from TooLong passes
            // through with its own message.
            throw new InputScriptException($"The input script '{path}' cannot be read: {ex.Message}");
        }
        return Parse(text, path);
    }

    static InputScriptException TooLong(string path, long length) =>
        new($"The input script '{path}' is {length} bytes long; an input script may hold at most {MaxFileBytes} bytes.");

    /// <summary>Reads a script from its text; <paramref name="name"/> names it in messages.</summary>
    /// <exception cref="InputScriptException">A line is malformed.</exception>
    public static InputScript Parse(string text, string name)
    {
        var lines = new List<InputScriptLine>();
        string[] rows = text.Split('\n');
        // Frame times and second times are each kept in order on their own and not compared with
        // each other, as how they relate depends on the pace of the run. Rows "10 ...", "0.1s
        // ...", "12 ..." are accepted; "10 ..." followed by "9 ..." is not. Equal times are
        // allowed, so several actions can start together.
        int lastFrame = 0;
        double lastSeconds = 0;
        for (int i = 0; i < rows.Length; i++)
        {
            // Counts blank and comment rows too, so the number in a message matches the one in a
            // text editor.
            int number = i + 1;
            List<string> words = Words(rows[i], name, number);
            if (words.Count == 0)
            {
                continue;
            }
            ScriptTime when = Time(words[0], name, number);
            if (words.Count < 2)
            {
                throw Fault(name, number, $"'{words[0]}' says when but not what to do; add an action such as tap, drag or key");
            }
            if (when.Frame is { } frame)
            {
                if (frame < lastFrame)
                {
                    throw Fault(name, number, $"frame {frame} comes before frame {lastFrame} of an earlier line; lines go in time order");
                }
                lastFrame = frame;
            }
            else if (when.Seconds is { } seconds)
            {
                if (seconds < lastSeconds)
                {
                    throw Fault(name, number, $"{seconds}s comes before {lastSeconds}s of an earlier line; lines go in time order");
                }
                lastSeconds = seconds;
            }
            lines.Add(new InputScriptLine(number, when, Action(words, name, number)));
        }
        return new InputScript(name, lines);
    }

    /// <summary>
    /// Needs at least two words, which Parse makes sure of: word 0 is the time, word 1 the verb in
    /// any case, and the values start at word 2.
    /// </summary>
    static InputAction Action(List<string> words, string name, int line)
    {
        string verb = words[1].ToLowerInvariant();
        ReadOnlySpan<string> args = words.ToArray().AsSpan(2);
        switch (verb)
        {
            case "tap":
                Expect(args, 2, "tap X Y", name, line);
                return new InputAction.Tap(Point(args[0], args[1], name, line));
            case "drag":
                if (args.Length is not (4 or 5))
                {
                    throw Fault(name, line, $"drag takes X1 Y1 X2 Y2 and, optionally, the number of frames it lasts; {args.Length} values given");
                }
                // Without a fifth value a drag lasts 10 frames, so "5 drag 0 0 100 0" equals "5
                // drag 0 0 100 0 10".
                int frames = args.Length == 5 ? Count(args[4], "the number of frames of a drag", name, line) : 10;
                if (frames > MaxDragFrames)
                {
                    throw Fault(name, line, $"a drag of {frames} frames is too long; a drag lasts at most {MaxDragFrames} frames");
                }
                return new InputAction.Drag(Point(args[0], args[1], name, line), Point(args[2], args[3], name, line), frames);
            case "press":
                Expect(args, 2, "press X Y", name, line);
                return new InputAction.Press(Point(args[0], args[1], name, line));
            case "move":
                Expect(args, 2, "move X Y", name, line);
                return new InputAction.Move(Point(args[0], args[1], name, line));
            case "release":
                Expect(args, 0, "release", name, line);
                return new InputAction.Release();
            case "key":
                Expect(args, 1, "key NAME", name, line);
                return new InputAction.Key(Key(args[0], name, line));
            case "keydown":
                Expect(args, 1, "keydown NAME", name, line);
                return new InputAction.KeyDown(Key(args[0], name, line));
            case "keyup":
                Expect(args, 1, "keyup NAME", name, line);
                return new InputAction.KeyUp(Key(args[0], name, line));
            case "back":
                Expect(args, 0, "back", name, line);
                return new InputAction.Key(KeyCode.Escape);
            case "turn":
                Expect(args, 0, "turn", name, line);
                // The same key that EmulatedDevice.TurnIfAsked looks for after a frame.
                return new InputAction.Key(Devices.DeviceScreen.TurnKey);
            case "text":
                Expect(args, 1, "text \"WHAT IS TYPED\"", name, line);
                // One value only, so a single word such as hello needs no quotes, but text with
                // spaces does.
                return new InputAction.Type(args[0]);
            default:
                throw Fault(name, line, $"'{words[1]}' is not an action; use tap, drag, press, move, release, key, keydown, keyup, back, turn or text");
        }
    }

    static ScriptTime Time(string word, string name, int line)
    {
        if (word.EndsWith('s') || word.EndsWith('S'))
        {
            // Only digits and a decimal point are allowed, so "1.5s" gives 1.5 while "-1s" and
            // "1e3s" drop to the fault at the end. The finite check refuses a number too long for
            // a double.
            if (double.TryParse(word[..^1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds) && double.IsFinite(seconds))
            {
                return ScriptTime.AtSeconds(seconds);
            }
        }
        else if (int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
        {
            // Only digits get this far, so "0" is the one value caught here. A number beyond the
            // range of int fails to parse and is reported as not being a time.
            if (frame < 1)
            {
                throw Fault(name, line, "frames count from 1");
            }
            if (frame > MaxFrame)
            {
                throw Fault(name, line, $"frame {frame} is too late; a line starts at frame {MaxFrame} at the latest");
            }
            return ScriptTime.AtFrame(frame);
        }
        throw Fault(name, line, $"'{word}' is not a time; start the line with a frame number (12) or seconds (1.5s)");
    }

    /// <summary>
    /// Each axis chooses its own unit, so "50% 120" is half the width across and 120 pixels down.
    /// </summary>
    static ScriptPoint Point(string x, string y, string name, int line)
    {
        (float px, bool fx) = Coordinate(x, name, line);
        (float py, bool fy) = Coordinate(y, name, line);
        return new ScriptPoint(px, fx, py, fy);
    }

    /// <summary>
    /// "50%" gives (0.5, true) and "120" gives (120, false). A sign is allowed and the range is not
    /// checked, so "-5" and "120%" are accepted and lie off the screen.
    /// </summary>
    static (float Value, bool IsFraction) Coordinate(string word, string name, int line)
    {
        bool percent = word.EndsWith('%');
        string number = percent ? word[..^1] : word;
        if (!float.TryParse(number, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
        {
            throw Fault(name, line, $"'{word}' is not a position; give pixels from the top-left corner (120) or a share of the screen (50%)");
        }
        return percent ? (value / 100f, true) : (value, false);
    }

    /// <summary>
    /// Signs, blanks and numbers too large for int fail to parse and get the same fault as 0; an
    /// upper limit is left to the caller.
    /// </summary>
    static int Count(string word, string what, string name, int line) =>
        int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out int count) && count >= 1
            ? count
            : throw Fault(name, line, $"'{word}' is not {what}: a whole number of at least 1");

    /// <summary>
    /// Short names are mapped to KeyCode names first and any other word is tried as a KeyCode name
    /// itself, in any case. A single digit becomes its Alpha key, so "1" is read as Alpha1.
    /// </summary>
    static KeyCode Key(string word, string name, int line)
    {
        string key = word.ToLowerInvariant() switch
        {
            "enter" => nameof(KeyCode.Return),
            "esc" => nameof(KeyCode.Escape),
            "shift" => nameof(KeyCode.LeftShift),
            "ctrl" or "control" => nameof(KeyCode.LeftControl),
            "alt" => nameof(KeyCode.LeftAlt),
            "up" => nameof(KeyCode.UpArrow),
            "down" => nameof(KeyCode.DownArrow),
            "left" => nameof(KeyCode.LeftArrow),
            "right" => nameof(KeyCode.RightArrow),
            [>= '0' and <= '9'] => "Alpha" + word,
            _ => word,
        };
        // Enum.TryParse also takes numbers, so "13" would pass as whichever key has that value;
        // the int check refuses it. IsDefined refuses values without a name, such as those a
        // comma-separated list can add up to.
        if (Enum.TryParse(key, ignoreCase: true, out KeyCode code) && code != KeyCode.None && Enum.IsDefined(code) && !int.TryParse(key, out _))
        {
            return code;
        }
        throw Fault(name, line, $"'{word}' is not a key name; use names such as escape, enter, space, a, 1, f1, left or shift");
    }

    static void Expect(ReadOnlySpan<string> args, int count, string form, string name, int line)
    {
        if (args.Length != count)
        {
            throw Fault(name, line, $"the form is '{form}'; {args.Length} value(s) given");
        }
    }

    /// <summary>The words of a line: split at spaces and tabs, "quoted text" as one word, '#' to the end a comment.</summary>
    static List<string> Words(string row, string name, int line)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        bool inWord = false;
        for (int i = 0; i < row.Length; i++)
        {
            char c = row[i];
            if (c == '"')
            {
                // Catches a quote directly after other characters, as in ab"c".
                if (inWord)
                {
                    throw Fault(name, line, "a quote starts in the middle of a word");
                }
                // Continues from the closing quote, which the loop then steps over. The word is
                // added even when empty, so "" counts as a value.
                i = Quoted(row, i, word, name, line);
                words.Add(word.ToString());
                word.Clear();
                continue;
            }
            // A '#' starts a comment even directly after a word: "tap 10 20#here" still gives 20,
            // added after the loop. Inside quotes it is plain text, because Quoted has already
            // consumed it.
            if (c == '#')
            {
                break;
            }
            // Carriage returns count as blanks, so files with Windows line ends read the same.
            if (c is ' ' or '\t' or '\r')
            {
                if (inWord)
                {
                    words.Add(word.ToString());
                    word.Clear();
                    inWord = false;
                }
                continue;
            }
            word.Append(c);
            inWord = true;
        }
        if (inWord)
        {
            words.Add(word.ToString());
        }
        return words;
    }

    /// <summary>Reads the quoted text starting at <paramref name="start"/> into <paramref name="word"/>; returns the index of the closing quote.</summary>
    static int Quoted(string row, int start, StringBuilder word, string name, int line)
    {
        for (int i = start + 1; i < row.Length; i++)
        {
            char c = row[i];
            if (c == '"')
            {
                // Only a blank, a comment or the end of the row may follow, so "a"b is refused
                // rather than split into two words.
                if (i + 1 < row.Length && row[i + 1] is not (' ' or '\t' or '\r' or '#'))
                {
                    throw Fault(name, line, "a closing quote must end its word");
                }
                return i;
            }
            // Steps past the escaped character, so that \" does not end the text. A backslash that
            // ends the row is added as it is, and the loop then runs out into the fault below.
            if (c == '\\' && i + 1 < row.Length)
            {
                char next = row[++i];
                word.Append(next switch
                {
                    'n' => '\n',
                    't' => '\t',
                    '"' or '\\' => next,
                    _ => throw Fault(name, line, $"'\\{next}' is not an escape; use \\\", \\\\, \\n or \\t"),
                });
                continue;
            }
            word.Append(c);
        }
        // Quoted text cannot run over to the next row, since Parse has already split the text at
        // line ends; \n stands for a line break.
        throw Fault(name, line, "the quoted text has no closing quote");
    }

    /// <summary>
    /// Adds the closing full stop, so the messages passed in leave it out: "demo.txt:3: frames
    /// count from 1."
    /// </summary>
    static InputScriptException Fault(string name, int line, string message) => new($"{name}:{line}: {message}.");
}
