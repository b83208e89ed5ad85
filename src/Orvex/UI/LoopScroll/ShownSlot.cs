namespace Orvex.UI.LoopScroll;

/// <summary>A place of the sequence in view and the item showing it (none when its fill failed).</summary>
internal readonly record struct ShownSlot(long Position, LoopListItem? Item)
{
    /// <summary>The same item at a place <paramref name="delta"/> further on in a looping list's endless sequence.</summary>
    public ShownSlot Renumbered(long delta)
    {
        if (Item is not null)
        {
            Item.Slot = Position + delta;
        }
        return this with { Position = Position + delta };
    }

    /// <summary>The same item showing the index <paramref name="delta"/> further on, after items were added or removed before it.</summary>
    public ShownSlot MovedBy(long delta)
    {
        if (Item is not null)
        {
            Item.Slot = Position + delta;
            if (Item.Index >= 0)
            {
                Item.Index = (int)(Item.Index + delta);
            }
        }
        return this with { Position = Position + delta };
    }
}
