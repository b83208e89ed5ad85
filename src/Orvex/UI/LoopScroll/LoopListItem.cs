namespace Orvex.UI.LoopScroll;

/// <summary>
/// One shown row or cell of a <see cref="LoopListView"/>: a copy of one of its templates. The list adds
/// this component to every copy it makes, hands copies out in its item fill and takes them back when
/// they leave the view, so an item shows different indices over its life.
/// </summary>
public sealed class LoopListItem : Component
{
    LoopListItem()
    {
    }

    /// <summary>The list the item belongs to.</summary>
    public LoopListView? List { get; internal set; }

    /// <summary>The index the item shows, or -1 while it waits in the list's pool.</summary>
    public int Index { get; internal set; } = -1;

    /// <summary>The name of the template the item was copied from.</summary>
    public string TemplateName => Template?.Name ?? "";

    /// <summary>The item's rectangle; set its size in the item fill to choose the size of this index.</summary>
    public RectNode RectNode => (RectNode)Node;

    internal ItemTemplate? Template { get; set; }

    /// <summary>Where the item stands in the endless sequence of a looping list; its index otherwise.</summary>
    internal long Slot { get; set; }

    internal bool Parked { get; set; }
}
