namespace Orvex.UI;

/// <summary>
/// The fonts every <see cref="Text"/> falls back to, after its own font and that font's
/// <see cref="Font.Fallbacks"/>, for characters they lack; and the font of texts that have none. The host
/// sets the chain once at start-up, usually ending in a font with Chinese characters, so that any text
/// draws glyphs rather than empty boxes.
/// </summary>
public static class FontFallbacks
{
    static Font[] s_default = [];
    static readonly HashSet<int> s_missing = new();

    /// <summary>The default chain, in the order it is tried; empty until set.</summary>
    public static IReadOnlyList<Font> Default => s_default;

    /// <summary>Replaces the default chain. Texts drawn afterwards use it; texts already laid out keep theirs until they change.</summary>
    public static void SetDefault(IEnumerable<Font> fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        Font[] chain = fonts.ToArray();
        if (Array.IndexOf(chain, null) >= 0)
        {
            throw new ArgumentException("The default font chain holds an empty entry.", nameof(fonts));
        }
        s_default = chain;
        s_missing.Clear();
        Version++;
    }

    /// <summary>
    /// Raised, once per code point while the chain stays the same, when a text needs a character that
    /// neither its font nor any font of the chain has (it draws as the first font's empty box). The host
    /// can tell then which of its fonts is missing, instead of warning about fonts no text needs.
    /// </summary>
    public static event Action<int>? CharacterMissing;

    internal static void ReportMissing(int codePoint)
    {
        if (CharacterMissing is { } handler && s_missing.Add(codePoint))
        {
            handler(codePoint);
        }
    }

    /// <summary>Counts the changes of the chain, so that texts can tell when to lay themselves out again.</summary>
    internal static int Version { get; private set; }
}
