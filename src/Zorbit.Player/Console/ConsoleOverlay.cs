/*
 * Each call of AfterFrame turns one frame's keys into edits of the prompt line, level changes,
 * completions or a Lua run, and then brings the on-screen text up to date. The scene objects are
 * built on the first toggle and after that only switched active or inactive, while the log
 * collects messages from construction on. Enter takes the line out of the prompt, Run evaluates it
 * and adds the echo and result to the log, and Refresh then draws them in the same frame. Refresh
 * compares the log's version and the prompt's text with what it last drew, so code that changes
 * anything else on screen must reset the shown version.
 */
using System.Numerics;
using System.Text;
using Orvex;
using Orvex.Lua;
using Orvex.UI;

namespace Zorbit.Player.Console;

/// <summary>
/// The console over the game in development builds: F1 opens and closes it. It shows the latest log lines
/// (F2 steps the level shown: all, warnings and errors, errors) and a Lua prompt that runs a line in the game's
/// environment on Enter and shows its values, tables a level deep. Up and Down walk the lines run before, Tab
/// completes a global's or a field's name. Its canvas is made the first time it opens.
/// </summary>
internal sealed class ConsoleOverlay : IDisposable
{
    /// <summary>The key that opens and closes the console.</summary>
    public const KeyCode ToggleKey = KeyCode.F1;

    /// <summary>The key that steps the level of the log lines shown.</summary>
    public const KeyCode LevelKey = KeyCode.F2;

    const int SortOrder = short.MaxValue - 1;
    const int VisibleLines = 26;
    const int MaxLineLength = 90;

    readonly ConsoleLog _log = new();
    readonly PromptLine _prompt = new();
    readonly TextWriter _output;
    /// <summary>
    /// Null until Attach is called; until then Tab does nothing and Enter only logs a warning.
    /// </summary>
    LuaEnvironment? _environment;
    SceneObject? _root;
    Text? _lines;
    Text? _promptText;
    ConsoleLevel _level = ConsoleLevel.All;
    /// <summary>
    /// The log's version starts at 0 and counts up, so -1 matches none and forces the lines to be
    /// redrawn.
    /// </summary>
    int _shownVersion = -1;
    string _shownPrompt = "";

    /// <param name="output">Where each line run and its result are also written (the player's standard output).</param>
    public ConsoleOverlay(TextWriter output) => _output = output;

    /// <summary>Whether the console is open.</summary>
    public bool IsOpen => _root is not null && _root.ActiveSelf;

    /// <summary>The game's environment, once it exists.</summary>
    public void Attach(LuaEnvironment environment) => _environment = environment;

    /// <summary>Reads this frame's keys and typing; called by the frame loop after each frame.</summary>
    public void AfterFrame()
    {
        if (Engine.Current is null)
        {
            return;
        }
        // Toggling ends the frame's handling, so text typed in that same frame never reaches the
        // prompt.
        if (Orvex.Input.GetKeyDown(ToggleKey))
        {
            Toggle();
            return;
        }
        if (!IsOpen)
        {
            return;
        }
        if (Orvex.Input.GetKeyDown(LevelKey))
        {
            // Relies on the declared order All, Warnings, Errors: adding one steps to the next
            // level, and Errors wraps to All.
            _level = _level == ConsoleLevel.Errors ? ConsoleLevel.All : _level + 1;
            // A new level leaves the log's version as it was, so the redraw has to be forced.
            _shownVersion = -1;
        }
        // Typed text goes in before the other keys are handled, so characters that arrive in the
        // same frame as Enter are part of the line that runs.
        _prompt.Type(Orvex.Input.TypedText);
        if (Orvex.Input.GetKeyDown(KeyCode.Backspace))
        {
            _prompt.Backspace();
        }
        if (Orvex.Input.GetKeyDown(KeyCode.UpArrow))
        {
            _prompt.Older();
        }
        if (Orvex.Input.GetKeyDown(KeyCode.DownArrow))
        {
            _prompt.Newer();
        }
        if (Orvex.Input.GetKeyDown(KeyCode.Tab) && _environment is { } environment)
        {
            (string path, string partial) = _prompt.NameAtEnd();
            IReadOnlyList<string> candidates = LuaCompletion.Candidates(environment, path, partial);
            // Complete returns false when the candidates agree no further than what is typed;
            // several are then listed in the log, at most 40, while a single name already typed in
            // full lists nothing.
            if (!_prompt.Complete(candidates) && candidates.Count > 1)
            {
                _log.Add(LogType.Info, string.Join("  ", candidates.Take(40)));
            }
        }
        if (Orvex.Input.GetKeyDown(KeyCode.Return))
        {
            Run(_prompt.Take());
        }
        Refresh();
    }

    void Run(string line)
    {
        if (line.Trim().Length == 0)
        {
            return;
        }
        if (_environment is null)
        {
            _log.Add(LogType.Warning, "> " + line + "\nthe game's Lua environment does not exist yet");
            return;
        }
        (bool succeeded, string text) = LuaPrompt.Run(_environment, line);
        string shown = succeeded ? text : "error: " + text;
        // Echo and result share one level, so a failed line keeps its echo under the errors
        // filter. The log splits the text at line breaks: "1+1" gives "> 1+1" and "2", and a
        // statement without values only its echo.
        _log.Add(succeeded ? LogType.Info : LogType.Error, "> " + line + (shown.Length > 0 ? "\n" + shown : ""));
        _output.WriteLine($"console> {line}\n{shown}");
    }

    void Toggle()
    {
        if (_root is null)
        {
            Build();
            return;
        }
        _root.SetActive(!_root.ActiveSelf);
        _shownVersion = -1;
        Refresh();
    }

    void Refresh()
    {
        if (!IsOpen || _lines is null || _promptText is null)
        {
            return;
        }
        if (_shownVersion != _log.Version)
        {
            // The version is stored before the lines are read: a message arriving from another
            // thread in between raises it again and causes one more redraw instead of being
            // missed.
            _shownVersion = _log.Version;
            var text = new StringBuilder();
            text.Append("Console (F1 closes, F2 level: ").Append(_level switch
            {
                ConsoleLevel.All => "all",
                ConsoleLevel.Warnings => "warnings and errors",
                _ => "errors",
            }).Append(")\n");
            foreach ((LogType type, string line) in _log.Last(VisibleLines, _level))
            {
                // A line of 91 characters becomes its first 87 plus "...", 90 in all; the
                // two-character level mark is not counted.
                text.Append(type switch
                {
                    LogType.Warning => "W ",
                    LogType.Error or LogType.Exception => "E ",
                    _ => "  ",
                }).Append(line.Length > MaxLineLength ? line[..(MaxLineLength - 3)] + "..." : line).Append('\n');
            }
            _lines.Value = text.ToString();
        }
        // An empty prompt equals the initial shown text, so the check for an empty label is what
        // gets the first "> _" drawn.
        if (_shownPrompt != _prompt.Text || _promptText.Value.Length == 0)
        {
            _shownPrompt = _prompt.Text;
            _promptText.Value = "> " + _prompt.Text + "_";
        }
    }

    void Build()
    {
        var root = new SceneObject("ConsoleOverlay");
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<RectNode>();
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        CanvasScaler scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(450, 800);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;

        Panel(root, new Vector2(0, 0.4f), new Vector2(1, 1), new Color(0.05f, 0.06f, 0.09f, 0.88f));
        // Both anchors share the height 0.4, so the strip's size comes from the height of 22
        // alone, and y is half of that; the log label's bottom of 24 clears it.
        Panel(root, new Vector2(0, 0.4f), new Vector2(1, 0.4f), new Color(0.2f, 0.35f, 0.6f, 0.95f), height: 22, y: 11);
        _lines = Label(root, "Lines", new Vector2(0, 0.4f), new Vector2(1, 1), TextAnchor.LowerLeft, bottom: 24);
        _promptText = Label(root, "Prompt", new Vector2(0, 0.4f), new Vector2(1, 0.4f), TextAnchor.MiddleLeft, bottom: 0, height: 22);
        // IsOpen reads this field, so it must be set before Refresh, which otherwise returns
        // without drawing.
        _root = root;
        _shownVersion = -1;
        Refresh();
    }

    static void Panel(SceneObject root, Vector2 min, Vector2 max, Color color, float height = 0, float y = 0)
    {
        var panelObject = new SceneObject("Panel", root.Node);
        RectNode rect = panelObject.AddComponent<RectNode>();
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = new Vector2(0, height);
        rect.AnchoredPosition = new Vector2(0, y);
        Image panel = panelObject.AddComponent<Image>();
        panel.Color = color;
        panel.RaycastTarget = false;
    }

    static Text Label(SceneObject root, string name, Vector2 min, Vector2 max, TextAnchor alignment, float bottom, float height = 0)
    {
        var textObject = new SceneObject(name, root.Node);
        RectNode rect = textObject.AddComponent<RectNode>();
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = new Vector2(0, 0);
        // A height of 0 means stretched between the anchors: with bottom 24 the size is -30,
        // leaving 24 below and 6 above. The width of -12 with x at 6 leaves 6 on either side.
        rect.SizeDelta = new Vector2(-12, height == 0 ? -bottom - 6 : height);
        rect.AnchoredPosition = new Vector2(6, bottom);
        Text text = textObject.AddComponent<Text>();
        text.FontSize = 11;
        text.Alignment = alignment;
        text.Color = Color.White;
        text.RaycastTarget = false;
        // Log and Lua text is shown literally, markup included.
        text.SupportRichText = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        return text;
    }

    /// <summary>
    /// Unsubscribes the log from the engine's message event, which would otherwise keep calling it.
    /// </summary>
    public void Dispose() => _log.Dispose();
}
