using System.Buffers.Binary;

namespace Orvex;

/// <summary>A font: the data of a TrueType or OpenType file and the name of its family.</summary>
public sealed class Font : EngineObject, IRestoredAsset
{
    [SerializeField] string _familyName = "";
    [SerializeField] byte[] _data = [];
    [SerializeField] Font[] _fallbacks = [];

    Font()
    {
    }

    /// <summary>
    /// Creates a font from the bytes of a font file (TrueType, OpenType, a collection, or a WOFF web font,
    /// which is unpacked). The bytes are copied; anything that does not start like a font file is refused.
    /// </summary>
    public Font(string name, ReadOnlySpan<byte> fontFile, string familyName)
    {
        ArgumentException.ThrowIfNullOrEmpty(familyName);
        Name = name;
        if (WoffFile.IsWoff(fontFile))
        {
            try
            {
                fontFile = WoffFile.Unpack(fontFile);
            }
            catch (InvalidDataException ex)
            {
                throw new ArgumentException($"The web font given for the font '{name}' is damaged: {ex.Message}", nameof(fontFile), ex);
            }
        }
        if (!LooksLikeFont(fontFile))
        {
            throw new ArgumentException($"The data given for the font '{name}' ({fontFile.Length} bytes) is not a TrueType, OpenType or WOFF file.", nameof(fontFile));
        }
        _data = fontFile.ToArray();
        _familyName = familyName;
    }

    /// <summary>The font's family name, such as "Inter".</summary>
    public string FamilyName => _familyName;

    /// <summary>The bytes of the font file, as a read-only view.</summary>
    public ReadOnlySpan<byte> Data => _data;

    /// <summary>
    /// Fonts that text set in this font draws characters from when this font has no glyph for them, tried
    /// in order (for example a Chinese font behind a Latin one). Fallbacks that no longer exist are skipped.
    /// </summary>
    public IReadOnlyList<Font> Fallbacks => _fallbacks;

    /// <summary>Replaces the fallback fonts; see <see cref="Fallbacks"/>.</summary>
    public void SetFallbacks(IEnumerable<Font> fallbacks)
    {
        ArgumentNullException.ThrowIfNull(fallbacks);
        Font[] list = fallbacks.ToArray();
        foreach (Font font in list)
        {
            if (font is null)
            {
                throw new ArgumentException($"The fallback list of the font '{Name}' holds an empty entry.", nameof(fallbacks));
            }
            if (ReferenceEquals(font, this))
            {
                throw new ArgumentException($"The font '{Name}' cannot be its own fallback.", nameof(fallbacks));
            }
        }
        _fallbacks = list;
    }

    void IRestoredAsset.OnRestored()
    {
        if (string.IsNullOrEmpty(_familyName) || !LooksLikeFont(_data))
        {
            throw new InvalidDataException($"The font '{Name}' holds no font file or no family name.");
        }
        _fallbacks ??= [];
    }

    static bool LooksLikeFont(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
        {
            return false;
        }
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        return tag is 0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */ or 0x74746366u /* ttcf */;
    }
}
