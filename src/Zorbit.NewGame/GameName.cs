namespace Zorbit.NewGame;

/// <summary>The name a new game shows on its menu, and the npm package name derived from it.</summary>
public sealed class GameName
{
    const int MaxLength = 40;
    // Written into YAML and Lua strings and into a log format: quotes, backslashes and braces would break them.
    const string Punctuation = " -_.'!&";

    GameName(string title, string package)
    {
        Title = title;
        Package = package;
    }

    /// <summary>The name as the player sees it, for example "My Game".</summary>
    public string Title { get; }

    /// <summary>The npm package name of the game's package.json, for example "my-game".</summary>
    public string Package { get; }

    /// <summary>Checks <paramref name="text"/>: 1 to 40 letters, digits, spaces and <c>- _ . ' ! &amp;</c>, not starting or ending with a space.</summary>
    public static GameName? Parse(string text, out string? problem)
    {
        if (text.Length is 0 or > MaxLength || text.Trim().Length != text.Length)
        {
            problem = $"The game's name '{text}' must have 1 to {MaxLength} characters and no spaces at its ends.";
            return null;
        }
        foreach (char c in text)
        {
            if (!char.IsLetterOrDigit(c) && !Punctuation.Contains(c))
            {
                problem = $"The game's name '{text}' may hold letters, digits, spaces and {Punctuation.Trim()}, not '{c}'.";
                return null;
            }
        }
        problem = null;
        return new GameName(text, PackageName(text));
    }

    // npm wants lower-case ASCII; other letters drop out, and runs of anything else become one '-'.
    static string PackageName(string title)
    {
        var words = new List<string>();
        var word = new System.Text.StringBuilder();
        foreach (char c in title.ToLowerInvariant())
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9')
            {
                word.Append(c);
            }
            else if (word.Length > 0)
            {
                words.Add(word.ToString());
                word.Clear();
            }
        }
        if (word.Length > 0)
        {
            words.Add(word.ToString());
        }
        return words.Count == 0 ? "zorbit-game" : string.Join('-', words);
    }
}
