namespace Orvex.UI;

/// <summary>The direction of a <see cref="Text"/>'s paragraphs, which decides the order of its mixed-direction runs.</summary>
public enum TextDirection
{
    /// <summary>Each paragraph runs in the direction of its first letter that has one (left to right when none has).</summary>
    Auto,

    /// <summary>Every paragraph runs left to right.</summary>
    LeftToRight,

    /// <summary>Every paragraph runs right to left.</summary>
    RightToLeft,
}
