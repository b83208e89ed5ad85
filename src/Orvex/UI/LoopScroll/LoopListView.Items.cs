using System.Numerics;

namespace Orvex.UI.LoopScroll;

// What the game does with the list's items: starting it, changing the count, filling shown items again,
// inserting and removing, finding a shown item, and handing out copies to the item fill.
public sealed partial class LoopListView
{
    /// <summary>
    /// Starts the list: <paramref name="count"/> items filled by <paramref name="fill"/>, shown from the
    /// start. The items in view are filled inside this call.
    /// </summary>
    public void Init(int count, LoopListFill fill)
    {
        ArgumentNullException.ThrowIfNull(fill);
        EnsureNotFilling(nameof(Init));
        _fill = fill;
        SetItemCount(count, resetPosition: true);
    }

    /// <summary>
    /// Changes the number of items and fills every shown item again (the data behind them may have changed).
    /// The view stays where it is, or goes back to the start with <paramref name="resetPosition"/>.
    /// </summary>
    public void SetItemCount(int count, bool resetPosition = false)
    {
        if (count < 0)
        {
            throw new ArgumentOutOfRangeException(null, $"The item count cannot be negative; got {count}.");
        }
        LoopListLimits.Count("SetItemCount", count);
        EnsureNotFilling(nameof(SetItemCount));
        SetUp();
        if (_fill is null)
        {
            throw new InvalidOperationException($"The list view on '{Name}' has no item fill yet: start it with Init(count, fill).");
        }
        _lines.Resize(count);
        ParkAll();
        if (resetPosition)
        {
            ResetPosition();
        }
        UpdateView();
    }

    /// <summary>Fills the shown item of <paramref name="index"/> again; nothing when it is out of view.</summary>
    public void RefreshItem(int index)
    {
        CheckIndex(index, _lines.Count);
        EnsureNotFilling(nameof(RefreshItem));
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            if (_lines.IndexOf(_shown[i].Position) == index)
            {
                Park(_shown[i].Item);
                _shown.RemoveAt(i);
            }
        }
        UpdateView();
    }

    /// <summary>Fills every shown item again.</summary>
    public void RefreshAllShownItems()
    {
        EnsureNotFilling(nameof(RefreshAllShownItems));
        ParkAll();
        UpdateView();
    }

    /// <summary>Adds <paramref name="count"/> items before <paramref name="index"/> (the count to add at the end); the items from there on move along.</summary>
    public void InsertItems(int index, int count = 1)
    {
        CheckIndex(index, _lines.Count + 1);
        CheckPositive(count);
        LoopListLimits.Count("InsertItems", (long)_lines.Count + count);
        EnsureNotFilling(nameof(InsertItems));
        SetUp();
        _lines.Insert(index, count);
        _positionsDirty = true;
        if (_looping)
        {
            ParkAll();
        }
        else
        {
            for (int i = 0; i < _shown.Count; i++)
            {
                if (_shown[i].Position >= index)
                {
                    _shown[i] = _shown[i].MovedBy(count);
                }
            }
        }
        UpdateView();
    }

    /// <summary>Removes <paramref name="count"/> items from <paramref name="index"/> on; the items after them move back.</summary>
    public void RemoveItems(int index, int count = 1)
    {
        CheckIndex(index, _lines.Count);
        CheckPositive(count);
        if ((long)index + count > _lines.Count)
        {
            throw new ArgumentOutOfRangeException(null, $"RemoveItems({index}, {count}): only {_lines.Count - index} items follow index {index} of {_lines.Count}.");
        }
        EnsureNotFilling(nameof(RemoveItems));
        SetUp();
        _lines.Remove(index, count);
        _positionsDirty = true;
        if (_looping)
        {
            ParkAll();
        }
        else
        {
            for (int i = _shown.Count - 1; i >= 0; i--)
            {
                long position = _shown[i].Position;
                if (position >= index + count)
                {
                    _shown[i] = _shown[i].MovedBy(-count);
                }
                else if (position >= index)
                {
                    Park(_shown[i].Item);
                    _shown.RemoveAt(i);
                }
            }
        }
        UpdateView();
    }

    /// <summary>The shown item of <paramref name="index"/>, or null when it is out of view.</summary>
    public LoopListItem? GetShownItem(int index)
    {
        foreach (ShownSlot slot in _shown)
        {
            if (slot.Item is { } item && item.Index == index)
            {
                return item;
            }
        }
        return null;
    }

    /// <summary>
    /// Hands out a copy of the template named <paramref name="templateName"/> to fill; only inside the item
    /// fill, which returns it. An item taken and not returned goes back to the pool.
    /// </summary>
    public LoopListItem NewItem(string templateName)
    {
        ArgumentNullException.ThrowIfNull(templateName);
        if (!_filling)
        {
            throw new InvalidOperationException($"NewItem('{templateName}') of the list view on '{Name}' is for its item fill, which returns the item.");
        }
        if (_pool.Find(templateName) is { } kind)
        {
            return HandOut(kind);
        }
        throw new ArgumentException(
            $"The list view on '{Name}' has no item template named '{templateName}'; its templates are {string.Join(", ", _pool.Kinds.Select(k => "'" + k.Name + "'"))}.",
            nameof(templateName));
    }

    /// <summary>Hands out a copy of the first template; see <see cref="NewItem(string)"/>.</summary>
    public LoopListItem NewItem()
    {
        if (!_filling)
        {
            throw new InvalidOperationException($"NewItem() of the list view on '{Name}' is for its item fill, which returns the item.");
        }
        return HandOut(_pool.Kinds[0]);
    }

    LoopListItem HandOut(ItemTemplate kind)
    {
        Vector2 size = kind.Size;
        if (Get(kind.Stretches, 1 - _axis) > 0f)
        {
            size = With(size, 1 - _axis, CellCross());
        }
        return _pool.HandOut(kind, _content!, this, _corner, size);
    }

    float CellCross() => ItemPlacement.CellCross(Shape, _content!);

    static void CheckIndex(int index, int count)
    {
        if (index < 0 || index >= count)
        {
            throw new ArgumentOutOfRangeException(null, count == 0 ? $"The list view has no items; index {index} is not in it." : $"The index must be from 0 to {count - 1}; got {index}.");
        }
    }

    static void CheckPositive(int count)
    {
        if (count < 1)
        {
            throw new ArgumentOutOfRangeException(null, $"The count must be at least 1; got {count}.");
        }
    }
}
