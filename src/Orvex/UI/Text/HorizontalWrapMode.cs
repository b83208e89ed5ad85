namespace Orvex.UI;

/// <summary>What a <see cref="Text"/> does with lines wider than its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Break lines between words (and between Chinese or Japanese characters) so that they fit the width.</summary>
    Wrap,

    /// <summary>Break lines only at line breaks in the text; lines may run past the sides.</summary>
    Overflow,
}
