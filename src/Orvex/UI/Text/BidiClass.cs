namespace Orvex.UI;

/// <summary>The bidirectional character types of the Unicode bidirectional algorithm.</summary>
internal enum BidiClass : byte
{
    /// <summary>Left-to-right letter.</summary>
    L,

    /// <summary>Right-to-left letter (Hebrew and the like).</summary>
    R,

    /// <summary>Arabic letter.</summary>
    AL,

    /// <summary>European digit.</summary>
    EN,

    /// <summary>Plus and minus between digits.</summary>
    ES,

    /// <summary>Currency and percent beside digits.</summary>
    ET,

    /// <summary>Arabic-Indic digit.</summary>
    AN,

    /// <summary>Comma, full stop, colon and slash between digits.</summary>
    CS,

    /// <summary>Combining mark or variation selector: takes the type before it.</summary>
    NSM,

    /// <summary>Boundary neutral: joiners, controls and other characters the levels skip.</summary>
    BN,

    /// <summary>Paragraph separator (line break).</summary>
    B,

    /// <summary>Tab.</summary>
    S,

    /// <summary>Space.</summary>
    WS,

    /// <summary>Other neutral: punctuation, symbols, emoji.</summary>
    ON,

    /// <summary>Left-to-right embedding (U+202A).</summary>
    LRE,

    /// <summary>Right-to-left embedding (U+202B).</summary>
    RLE,

    /// <summary>Left-to-right override (U+202D).</summary>
    LRO,

    /// <summary>Right-to-left override (U+202E).</summary>
    RLO,

    /// <summary>Pop directional formatting (U+202C): ends the last embedding or override.</summary>
    PDF,

    /// <summary>Left-to-right isolate (U+2066).</summary>
    LRI,

    /// <summary>Right-to-left isolate (U+2067).</summary>
    RLI,

    /// <summary>First-strong isolate (U+2068): its direction is that of its first letter.</summary>
    FSI,

    /// <summary>Pop directional isolate (U+2069): ends the last isolate.</summary>
    PDI,
}
