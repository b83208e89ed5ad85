namespace Orvex.UI;

/// <summary>The bidirectional character types the layout tells apart.</summary>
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

    /// <summary>Combining mark, joiner or variation selector: takes the type before it.</summary>
    NSM,

    /// <summary>Paragraph separator (line break).</summary>
    B,

    /// <summary>Tab.</summary>
    S,

    /// <summary>Space.</summary>
    WS,

    /// <summary>Other neutral: punctuation, symbols, emoji.</summary>
    ON,
}
