namespace Orvex.UI;

/// <summary>One thing wrong with what the screen shows: the element's path from its root canvas (a window's name first) and what is wrong.</summary>
public sealed record LayoutFault(string Path, string Problem)
{
    /// <summary>"path: what is wrong", one line.</summary>
    public override string ToString() => $"{Path}: {Problem}";
}
