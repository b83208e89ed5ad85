using Orvex;

namespace Zorbit.UI;

/// <summary>What a bridge's load delivers: the window object, or null when the template could not be loaded.</summary>
public sealed class UILoadRequest
{
    /// <summary>A fresh, inactive scene object made from the template, without a parent; null on failure.</summary>
    public EngineObject? Asset { get; set; }
}
