namespace Zorbit.Player.Console;

/// <summary>
/// The line being typed at a console prompt, with the lines run before (up and down walk through them, the
/// line being typed is kept) and completion of its last name from a list of candidates.
/// </summary>
internal sealed class PromptLine
{
    /// <summary>Lines kept in the history.</summary>
    public const int HistoryLength = 100;

    readonly List<string> _history = [];
    int _browsing = -1;
    string _draft = "";

    /// <summary>The text typed so far.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Adds typed text; control characters (a typed return, a tab) are not part of the line.</summary>
    public void Type(string typed)
    {
        foreach (char c in typed)
        {
            if (!char.IsControl(c))
            {
                Text += c;
            }
        }
    }

    public void Backspace()
    {
        if (Text.Length > 0)
        {
            Text = Text[..^1];
        }
    }

    /// <summary>Takes the line to run it: it joins the history (unless it repeats the last) and the prompt empties.</summary>
    public string Take()
    {
        string line = Text;
        if (line.Trim().Length > 0 && (_history.Count == 0 || _history[^1] != line))
        {
            _history.Add(line);
            if (_history.Count > HistoryLength)
            {
                _history.RemoveAt(0);
            }
        }
        Text = "";
        _browsing = -1;
        return line;
    }

    /// <summary>Shows the line run before the one shown (up arrow).</summary>
    public void Older()
    {
        if (_history.Count == 0)
        {
            return;
        }
        if (_browsing < 0)
        {
            _draft = Text;
            _browsing = _history.Count;
        }
        _browsing = Math.Max(0, _browsing - 1);
        Text = _history[_browsing];
    }

    /// <summary>Shows the line run after the one shown, and past the newest the line that was being typed (down arrow).</summary>
    public void Newer()
    {
        if (_browsing < 0)
        {
            return;
        }
        _browsing++;
        if (_browsing >= _history.Count)
        {
            _browsing = -1;
            Text = _draft;
            return;
        }
        Text = _history[_browsing];
    }

    /// <summary>
    /// The name being typed at the end of the line ("Zorbit.UI.UIMo" of "x = Zorbit.UI.UIMo"), split into the
    /// path before it ("Zorbit.UI") and the part to complete ("UIMo"); the path is empty for a global.
    /// </summary>
    public (string Path, string Partial) NameAtEnd()
    {
        int start = Text.Length;
        while (start > 0 && (char.IsLetterOrDigit(Text[start - 1]) || Text[start - 1] is '_' or '.' or ':'))
        {
            start--;
        }
        string name = Text[start..];
        int dot = name.LastIndexOfAny(['.', ':']);
        return dot < 0 ? ("", name) : (name[..dot], name[(dot + 1)..]);
    }

    /// <summary>
    /// Completes the name at the end with <paramref name="candidates"/> (names that start with the part being
    /// typed): one candidate goes in whole, several go in as far as they agree. Returns whether the line changed.
    /// </summary>
    public bool Complete(IReadOnlyList<string> candidates)
    {
        (_, string partial) = NameAtEnd();
        if (candidates.Count == 0)
        {
            return false;
        }
        string common = candidates[0];
        foreach (string candidate in candidates.Skip(1))
        {
            int n = 0;
            while (n < common.Length && n < candidate.Length && common[n] == candidate[n])
            {
                n++;
            }
            common = common[..n];
        }
        if (common.Length <= partial.Length || !common.StartsWith(partial, StringComparison.Ordinal))
        {
            return false;
        }
        Text = Text[..^partial.Length] + common;
        return true;
    }
}
