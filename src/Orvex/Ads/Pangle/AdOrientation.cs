namespace Orvex.Ads.Pangle;

/// <summary>The screen orientation an ad request asks for; the values are the SDK's own.</summary>
public enum AdOrientation
{
    /// <summary>Portrait.</summary>
    Vertical = 0,

    /// <summary>Landscape.</summary>
    Horizontal = 1,
}
