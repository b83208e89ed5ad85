using System.Numerics;
using Orvex;
using Orvex.UI;

namespace bricol;

// The layout chains the items: the first sits in its corner of the content, the first item of every other
// group attaches to the first item of the group before, and every other member to the member before it.
public sealed partial class ListView
{
    Vector3 _currentGroupItemPivotPrev;
    Vector3 _currentGroupItemPivotNext;

    /// <summary>
    /// Lays the list out if anything changed since the last pass: sizes and aligns the content (with
    /// <see cref="AutoContentSize"/>) and places every item in index order. The frame update calls it every
    /// frame; call it to see the new positions before then. Items must have their final sizes.
    /// </summary>
    public void updateListView()
    {
        if (!_isUpdateListviewDirty)
        {
            return;
        }
        _isUpdateListviewDirty = false;
        checkCompoment();
        if (_eachOfGroup < 1)
        {
            // A template can carry any number; the settings check never saw this one.
            Orvex.Console.LogError("set EachOfGroup error: value must > 0");
            _eachOfGroup = 1;
            _prevEachOfGroup = 1;
        }
        if (Content is not { } content)
        {
            return;
        }
        updateGroupItemDirection();
        updateContentSize(content);
        for (int i = 0; i < _listItems.Count; i++)
        {
            updateItem(content, i);
        }
    }

    /// <summary>Switches off both scroll axes of the scroll view.</summary>
    public void pauseScrolling() => SetScrolling(false);

    /// <summary>Switches both scroll axes of the scroll view on.</summary>
    public void resumeScrolling() => SetScrolling(true);

    void SetScrolling(bool on)
    {
        if (SceneObject.GetComponent<ScrollRect>() is not { } scroll)
        {
            Orvex.Console.LogError("ListView error: Require ScrollRect Compoment !!!");
            return;
        }
        scroll.Horizontal = on;
        scroll.Vertical = on;
    }

    void updateGroupItemDirection()
    {
        (Vector3 Prev, Vector3 Next)? pair = _groupItemDirection switch
        {
            Direction.left_to_right => (Pivot.RightBottom, Pivot.LeftBottom),
            Direction.right_to_left => (Pivot.LeftBottom, Pivot.RightBottom),
            Direction.top_to_down => (Pivot.LeftBottom, Pivot.LeftTop),
            Direction.down_to_top => (Pivot.LeftTop, Pivot.LeftBottom),
            Direction.automatic => _scrollDirection switch
            {
                Direction.left_to_right => (Pivot.LeftBottom, Pivot.LeftTop),
                Direction.right_to_left => (Pivot.RightTop, Pivot.RightBottom),
                Direction.top_to_down => (Pivot.RightBottom, Pivot.LeftBottom),
                // Like top_to_down: a vertical list puts the members of a group side by side, rightward.
                Direction.down_to_top => (Pivot.RightBottom, Pivot.LeftBottom),
                _ => null,
            },
            _ => null,
        };
        if (pair is not { } chosen)
        {
            Orvex.Console.LogError("unsupport direction");
            return;
        }
        _currentGroupItemPivotPrev = chosen.Prev;
        _currentGroupItemPivotNext = chosen.Next;
    }

    void updateContentSize(RectNode content)
    {
        if (!_autoContentSize || _listItems.Count == 0)
        {
            return;
        }
        Vector3 total = getAllSizeItem();
        float width;
        float height;
        Vector3 pivot;
        switch (_scrollDirection)
        {
            case Direction.left_to_right:
                (width, height, pivot) = (total.X + _firstItemOffset.X, getMaxHeightItem(), Pivot.LeftBottom);
                break;
            case Direction.right_to_left:
                (width, height, pivot) = (total.X + _firstItemOffset.X, getMaxHeightItem(), Pivot.RightBottom);
                break;
            case Direction.top_to_down:
                (width, height, pivot) = (getMaxWidthItem(), total.Y + _firstItemOffset.Y, Pivot.LeftTop);
                break;
            case Direction.down_to_top:
                (width, height, pivot) = (getMaxWidthItem(), total.Y + _firstItemOffset.Y, Pivot.LeftBottom);
                break;
            default:
                Orvex.Console.LogError("updateContentSize error: unsupport direction !");
                Vector2 size = content.Size;
                (width, height, pivot) = (size.X, size.Y, Vector3.Zero);
                break;
        }
        content.SizeDelta = new Vector2(width, height);
        Vector3 corner = OrvexHepler.getWorldPositioByPivot(SceneObject, pivot);
        OrvexHepler.setWorldPositionByPivot(content.SceneObject, corner, pivot);
        checkCompoment();
    }

    void updateItem(RectNode content, int index)
    {
        if (index < 0 || index >= _listItems.Count)
        {
            Orvex.Console.LogError("ListView updateItem error: out of range");
            return;
        }
        (Vector3 own, Vector3 attach) = _scrollDirection switch
        {
            Direction.left_to_right => (Pivot.LeftBottom, Pivot.RightBottom),
            Direction.right_to_left => (Pivot.RightBottom, Pivot.LeftBottom),
            Direction.top_to_down => (Pivot.LeftTop, Pivot.LeftBottom),
            Direction.down_to_top => (Pivot.LeftBottom, Pivot.LeftTop),
            _ => (Vector3.Zero, Vector3.Zero),
        };
        if (_scrollDirection is < Direction.left_to_right or > Direction.down_to_top)
        {
            Orvex.Console.LogError("unsupport direction");
        }

        SceneObject target = _listItems[index].current;
        int group = _eachOfGroup;
        if (index == 0)
        {
            // The content corner the list starts in, from its left-bottom corner.
            Vector2 contentSize = content.Size;
            Vector3 start = _scrollDirection switch
            {
                Direction.right_to_left => new Vector3(contentSize.X, 0f, 0f),
                Direction.top_to_down => new Vector3(0f, contentSize.Y, 0f),
                _ => Vector3.Zero,
            };
            OrvexHepler.setLocalPositionByPivot(target, start, own);
            fixedLocalPositionByContent(content, target);
        }
        else if (index % group == 0)
        {
            SceneObject previousGroupFirst = _listItems[group * (index / group - 1)].current;
            Vector3 q = OrvexHepler.getLocalPositioByPivot(previousGroupFirst, attach);
            OrvexHepler.setLocalPositionByPivot(target, q, own);
            fixedItemMargin(target, _itemMargin);
        }
        else
        {
            Vector3 q = OrvexHepler.getLocalPositioByPivot(_listItems[index].prev!.current, _currentGroupItemPivotPrev);
            OrvexHepler.setLocalPositionByPivot(target, q, _currentGroupItemPivotNext);
            fixedItemMargin(target, _groupItemMargin);
        }
    }

    // The start positions are measured from the content's left-bottom corner; local positions from its pivot.
    void fixedLocalPositionByContent(RectNode content, SceneObject target)
    {
        if (target.Node is not RectNode rect)
        {
            Orvex.Console.LogError("setLocalPositionByArchor error: target dose not contain RectTransform !");
            return;
        }
        Vector2 size = content.Size;
        Vector2 pivot = content.Pivot;
        Vector3 position = rect.LocalPosition - new Vector3(pivot.X * size.X, pivot.Y * size.Y, 0f);
        if (_firstItemOffset.X != 0f || _firstItemOffset.Y != 0f)
        {
            position += new Vector3(_firstItemOffset.X, _firstItemOffset.Y, 0f);
        }
        rect.LocalPosition = position;
    }

    static void fixedItemMargin(SceneObject target, Vector3 margin) => target.Node.LocalPosition += margin;

    Vector3 getAllSizeItem()
    {
        Vector3 total = Vector3.Zero;
        for (int i = 0; i < _listItems.Count; i += _eachOfGroup)
        {
            Vector2 size = SizeOf(_listItems[i].current);
            total += new Vector3(size.X, size.Y, 0f);
        }
        float gaps = (_listItems.Count - 1) / _eachOfGroup;
        return total + Vector3.Abs(_itemMargin) * gaps;
    }

    float getMaxWidthItem()
    {
        float max = 0f;
        foreach (Item item in _listItems)
        {
            max = MathF.Max(max, SizeOf(item.current).X);
        }
        return max;
    }

    float getMaxHeightItem()
    {
        float max = 0f;
        foreach (Item item in _listItems)
        {
            max = MathF.Max(max, SizeOf(item.current).Y);
        }
        return max;
    }

    static Vector2 SizeOf(SceneObject obj) => obj.Node is RectNode rect ? rect.Size : Vector2.Zero;
}
