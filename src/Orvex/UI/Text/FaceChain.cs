namespace Orvex.UI;

/// <summary>
/// A text's fonts in the order they are tried, each read into a <see cref="FontFace"/> only when a
/// character gets that far: a game that never shows an emoji never loads the emoji font.
/// </summary>
internal sealed class FaceChain
{
    readonly List<Font> _fonts = new();
    readonly List<FontFace?> _faces = new();

    public int Count => _fonts.Count;

    /// <summary>The face of the font at <paramref name="index"/>, read now if it has not been.</summary>
    public FontFace this[int index] => _faces[index] ?? Read(index);

    public void Clear()
    {
        _fonts.Clear();
        _faces.Clear();
    }

    /// <summary>Adds a font that is not in the chain yet.</summary>
    public void Add(Font font)
    {
        if (!_fonts.Contains(font))
        {
            _fonts.Add(font);
            _faces.Add(null);
        }
    }

    FontFace Read(int index)
    {
        FontFace face = FontFace.Of(_fonts[index]);
        _faces[index] = face;
        return face;
    }
}
