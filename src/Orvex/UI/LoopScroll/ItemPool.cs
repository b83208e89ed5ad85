using System.Numerics;

namespace Orvex.UI.LoopScroll;

/// <summary>
/// The recycling of a list view: its item templates, the copies each one pooled, the copies handed out to the
/// fill running now, and the copies that went back to a pool in the current pass (hidden at its end unless
/// they were handed out again, so that a copy moving from one index to another never flickers).
/// </summary>
internal sealed class ItemPool
{
    readonly List<ItemTemplate> _kinds = new();
    readonly List<LoopListItem> _handedOut = new();
    readonly List<LoopListItem> _parkedThisPass = new();

    /// <summary>The templates, in the order the list was given them; the first is the default one.</summary>
    public IReadOnlyList<ItemTemplate> Kinds => _kinds;

    /// <summary>How many copies the templates made so far.</summary>
    public int Made
    {
        get
        {
            int made = 0;
            foreach (ItemTemplate kind in _kinds)
            {
                made += kind.Made;
            }
            return made;
        }
    }

    /// <summary>Adds the template <paramref name="template"/> and hides it: only its copies show.</summary>
    public void Add(RectNode template)
    {
        _kinds.Add(new ItemTemplate(template));
        template.SceneObject.SetActive(false);
    }

    /// <summary>The template named <paramref name="name"/>, or null.</summary>
    public ItemTemplate? Find(string name)
    {
        foreach (ItemTemplate kind in _kinds)
        {
            if (kind.Name == name)
            {
                return kind;
            }
        }
        return null;
    }

    /// <summary>Starts a fill: nothing is handed out to it yet.</summary>
    public void BeginFill() => _handedOut.Clear();

    /// <summary>Whether <paramref name="item"/> was handed out to the fill running now.</summary>
    public bool WasHandedOut(LoopListItem item) => _handedOut.Contains(item);

    /// <summary>Ends a fill: every copy it took but did not return (<paramref name="kept"/>) goes back to its pool.</summary>
    public void EndFill(LoopListItem? kept)
    {
        foreach (LoopListItem other in _handedOut)
        {
            if (other != kept)
            {
                Park(other);
            }
        }
        _handedOut.Clear();
    }

    /// <summary>
    /// A copy of <paramref name="kind"/> for the fill, from its pool or new under <paramref name="content"/>,
    /// reset to the template's <paramref name="size"/> and anchored at <paramref name="corner"/>, and shown.
    /// </summary>
    public LoopListItem HandOut(ItemTemplate kind, RectNode content, LoopListView list, Vector2 corner, Vector2 size)
    {
        LoopListItem? item = kind.TakePooled();
        while (item is not null && !item.IsAlive)
        {
            item = kind.TakePooled();
        }
        if (item is null)
        {
            item = kind.Copy(content);
            item.List = list;
        }
        item.Parked = false;
        // A copy starts as its template, whatever an earlier fill made of it.
        RectNode rect = item.RectNode;
        if (rect.AnchorMin != corner || rect.AnchorMax != corner)
        {
            rect.AnchorMin = corner;
            rect.AnchorMax = corner;
        }
        ItemPlacement.SetIfChanged(rect, sizeDelta: size);
        if (!item.SceneObject.ActiveSelf)
        {
            item.SceneObject.SetActive(true);
        }
        _handedOut.Add(item);
        return item;
    }

    /// <summary>Gives <paramref name="item"/> back to its template's pool; it is hidden at the end of the pass.</summary>
    public void Park(LoopListItem? item)
    {
        if (item is null || item.Parked || !item.IsAlive)
        {
            return;
        }
        item.Parked = true;
        item.Index = -1;
        item.Template!.Give(item);
        _parkedThisPass.Add(item);
    }

    /// <summary>Hides the items that went back to the pool and were not handed out again in the same pass.</summary>
    public void HideParked()
    {
        foreach (LoopListItem item in _parkedThisPass)
        {
            if (item.Parked && item.IsAlive && item.SceneObject.ActiveSelf)
            {
                item.SceneObject.SetActive(false);
            }
        }
        _parkedThisPass.Clear();
    }
}
