namespace Orvex.UI;

/// <summary>The settings of a <see cref="Text"/> that decide where its lines break and go.</summary>
internal readonly record struct TextSettings(
    float FontSize,
    float LineSpacing,
    TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow,
    bool BestFit,
    int MinSize,
    int MaxSize,
    bool Ellipsis = false,
    bool AlignByDirection = false);
