namespace Orvex.UI.LoopScroll;

// The items in view kept up to date: the range in view and margin filled in order and measured, what left
// it parked, the items placed, the content sized, and a looping list kept within one round.
public sealed partial class LoopListView
{
    /// <summary>Brings the shown items up to date with the view: fills what came in, parks what left, places them all.</summary>
    void UpdateView()
    {
        if (!_setUp || _updating || !EngineObject.Exists(_content))
        {
            return;
        }
        _updating = true;
        try
        {
            ApplySettings();
            Lay();
        }
        finally
        {
            _updating = false;
            _pool.HideParked();
        }
        Notify();
    }

    void Lay()
    {
        float view = Get(View.Size, _axis);
        // A view that changed its width (its height for a horizontal list) changes the cells across.
        float across = Get(_content!.Size, 1 - _axis);
        if (across != _laidAcross)
        {
            _laidAcross = across;
            _positionsDirty = true;
        }
        if (_lines.Count == 0 || _fill is null)
        {
            ParkAll();
            _firstShown = _lastShown = -1;
            SetContentLength();
            return;
        }
        if (_looping)
        {
            Rebase();
        }
        _anchorLine = _lines.LineOfDistance(Distance());
        _anchorStart = _lines.LineStart(_anchorLine);
        MergeUntilSteady(view);
        if (_positionsDirty)
        {
            _positionsDirty = false;
            PlaceItems();
        }
        SetContentLength();
        KeepWithinEnds(view);
        double at = Distance();
        (long firstShown, long lastShown) = _lines.ItemsBetween(at, at + view - 1e-3);
        _firstShown = firstShown <= lastShown ? _lines.IndexOf(firstShown) : -1;
        _lastShown = firstShown <= lastShown ? _lines.IndexOf(lastShown) : -1;
    }

    /// <summary>Merges again while items measured in a pass change the lengths of lines, a few times at most.</summary>
    void MergeUntilSteady(float view)
    {
        for (int pass = 0; pass < MaxPasses; pass++)
        {
            if (!Merge(view))
            {
                return;
            }
        }
    }

    /// <summary>
    /// Makes the shown slots exactly the positions in view and margin, keeping what is already there. Filled
    /// in order; an item that changes the length of its line moves the range at once, so that no item is
    /// filled only to be dropped again. True when a line changed its length.
    /// </summary>
    bool Merge(float view)
    {
        double distance = Distance();
        (long first, long last) = _lines.ItemsBetween(distance - _margin, distance + view + _margin - 1e-3);
        bool lengthsChanged = false;
        bool slotsChanged = false;
        // What left the range goes back to the pools first, so that the fills below reuse it.
        for (int i = 0; i < _shown.Count; i++)
        {
            ShownSlot slot = _shown[i];
            if ((slot.Position < first || slot.Position > last) && slot.Item is { } leaving)
            {
                Park(leaving);
                _shown[i] = slot with { Item = null };
                slotsChanged = true;
            }
        }
        _next.Clear();
        int kept = 0;
        for (long position = first; position <= last; position++)
        {
            while (kept < _shown.Count && _shown[kept].Position < position)
            {
                Park(_shown[kept++].Item);
                slotsChanged = true;
            }
            if (kept < _shown.Count && _shown[kept].Position == position)
            {
                _next.Add(_shown[kept++]);
                continue;
            }
            bool changed = false;
            LoopListItem? item = Fill(position, ref changed);
            _next.Add(new ShownSlot(position, item));
            slotsChanged = true;
            if (changed)
            {
                lengthsChanged = true;
                KeepAnchor();
                double now = Distance();
                last = _lines.ItemsBetween(now - _margin, now + view + _margin - 1e-3).Last;
            }
        }
        while (kept < _shown.Count)
        {
            Park(_shown[kept++].Item);
            slotsChanged = true;
        }
        _shown.Clear();
        _shown.AddRange(_next);
        _next.Clear();
        _positionsDirty |= slotsChanged || lengthsChanged;
        return lengthsChanged;
    }

    /// <summary>Keeps the line that was at the view's start edge where it was on the screen, whatever the lines before it measured.</summary>
    void KeepAnchor()
    {
        double moved = _lines.LineStart(_anchorLine) - _anchorStart;
        if (Math.Abs(moved) > 1e-3)
        {
            ShiftBy(moved);
            _anchorStart += moved;
        }
    }

    LoopListItem? Fill(long position, ref bool lengthsChanged)
    {
        int index = _lines.IndexOf(position);
        _pool.BeginFill();
        _filling = true;
        LoopListItem? item;
        bool failed = false;
        try
        {
            item = _fill!(this, index);
        }
        catch (Exception ex)
        {
            Console.LogException(ex, $"the item fill of the list view on '{Name}' for index {index}");
            item = null;
            failed = true;
        }
        finally
        {
            _filling = false;
        }
        if (item is not null && !_pool.WasHandedOut(item))
        {
            Console.LogError($"The item fill of the list view on '{Name}' returned '{item.Name}' for index {index}, which it did not take from NewItem in that call.");
            item = null;
        }
        else if (item is null && !failed)
        {
            Console.LogError($"The item fill of the list view on '{Name}' returned no item for index {index}: take one with NewItem and return it.");
        }
        _pool.EndFill(item);
        if (item is null)
        {
            return null;
        }
        item.Index = index;
        item.Slot = position;
        lengthsChanged |= Measure(item, index);
        return item;
    }

    /// <summary>Records the item's size for its index. True when the length of its line changed.</summary>
    bool Measure(LoopListItem item, int index)
    {
        RectNode rect = item.RectNode;
        if (item.Template!.HasLayout)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        }
        return _lines.Record(index, Get(rect.Size, _axis));
    }

    void PlaceItems()
    {
        ListShape shape = Shape;
        float cell = ItemPlacement.CellCross(shape, _content!);
        foreach (ShownSlot slot in _shown)
        {
            if (slot.Item is { } item && item.IsAlive)
            {
                ItemPlacement.Place(shape, _lines, cell, slot.Position, item);
            }
        }
    }

    void SetContentLength() => ItemPlacement.SetContentLength(_content!, _axis, (float)_lines.ContentLength);

    /// <summary>A clamped list that got shorter than the place it shows comes back to its end.</summary>
    void KeepWithinEnds(float view)
    {
        if (_looping || _scrollRect!.MovementType != MovementType.Clamped)
        {
            return;
        }
        double distance = Distance();
        double clamped = Math.Clamp(distance, 0, Math.Max(0, _lines.ContentLength - view));
        if (Math.Abs(clamped - distance) > 1e-3)
        {
            SetDistance(clamped);
            MergeUntilSteady(view);
            PlaceItems();
        }
    }

    /// <summary>Keeps a looping list's content within one round of its start, so its coordinates keep their precision.</summary>
    void Rebase()
    {
        double loop = _lines.RoundLength;
        double distance = Distance();
        if (loop <= 0 || Math.Abs(distance) < loop)
        {
            return;
        }
        long rounds = (long)Math.Floor(distance / loop);
        ShiftBy(-rounds * loop);
        for (int i = 0; i < _shown.Count; i++)
        {
            _shown[i] = _shown[i].Renumbered(-rounds * _lines.Count);
        }
        _glide.Rebase(-rounds * loop, -rounds * _lines.Count);
    }

    void Park(LoopListItem? item) => _pool.Park(item);

    void ParkAll()
    {
        foreach (ShownSlot slot in _shown)
        {
            Park(slot.Item);
        }
        _shown.Clear();
    }
}
