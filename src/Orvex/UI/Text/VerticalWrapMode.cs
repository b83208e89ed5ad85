namespace Orvex.UI;

/// <summary>What a <see cref="Text"/> does with lines that do not fit the height of its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Leave out the lines that do not wholly fit.</summary>
    Truncate,

    /// <summary>Draw every line, past the top or bottom edge if need be.</summary>
    Overflow,
}
