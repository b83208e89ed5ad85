namespace Orvex.UI;

/// <summary>A component that can take its element out of its parent's layout group.</summary>
public interface ILayoutIgnorer
{
    /// <summary>True when layout groups leave this element where it is.</summary>
    bool IgnoreLayout { get; }
}
