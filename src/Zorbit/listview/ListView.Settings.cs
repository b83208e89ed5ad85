using System.Numerics;

namespace bricol;

// Each edit of a layout setting runs the settings check, which compares every setting with the value it
// last accepted: a change marks the list for layout, a bad value is logged and put back.
public sealed partial class ListView
{
    Direction _prevDirection;
    Vector3 _prevFirstItemOffset;
    Vector3 _prevItemMargin;
    Vector3 _prevGroupItemMargin;
    bool _prevOpenDebugMode;
    int _prevEachOfGroup;
    Direction _prevGroupItemDirection = Direction.automatic;

    /// <summary>Shows the content area as a translucent white rectangle and a debug panel to insert, remove and clear items.</summary>
    public bool OpenDebugMode
    {
        get => _openDebugMode;
        set
        {
            _openDebugMode = value;
            CheckSettings();
        }
    }

    /// <summary>The direction in which successive groups follow each other.</summary>
    public Direction ScrollDirection
    {
        get => _scrollDirection;
        set
        {
            _scrollDirection = value;
            CheckSettings();
        }
    }

    /// <summary>
    /// The direction in which the items of one group follow each other; <see cref="Direction.automatic"/> lays
    /// them across the scroll direction.
    /// </summary>
    public Direction GroupItemDirection
    {
        get => _groupItemDirection;
        set
        {
            _groupItemDirection = value;
            CheckSettings();
        }
    }

    /// <summary>Offset of the first item from its corner of the content; z is not used.</summary>
    public Vector3 FirstItemOffset
    {
        get => _firstItemOffset;
        set
        {
            _firstItemOffset = value;
            CheckSettings();
        }
    }

    /// <summary>Added to the position of the first item of every group after the first.</summary>
    public Vector3 ItemMargin
    {
        get => _itemMargin;
        set
        {
            _itemMargin = value;
            CheckSettings();
        }
    }

    /// <summary>
    /// Added to the position of every item of a group after its first. Only groups of more than one item
    /// have such items: set <see cref="EachOfGroup"/> first, or the margin is refused and reset to zero.
    /// </summary>
    public Vector3 GroupItemMargin
    {
        get => _groupItemMargin;
        set
        {
            _groupItemMargin = value;
            CheckSettings();
        }
    }

    /// <summary>Items per group, at least 1; a smaller value is refused and 1 is put back.</summary>
    public int EachOfGroup
    {
        get => _eachOfGroup;
        set
        {
            _eachOfGroup = value;
            CheckSettings();
        }
    }

    void CheckSettings()
    {
        if (_scrollDirection != _prevDirection)
        {
            _isUpdateListviewDirty = true;
            _prevDirection = _scrollDirection;
        }
        if (_firstItemOffset != _prevFirstItemOffset)
        {
            _isUpdateListviewDirty = true;
            _prevFirstItemOffset = _firstItemOffset;
        }
        if (_itemMargin != _prevItemMargin)
        {
            _isUpdateListviewDirty = true;
            _prevItemMargin = _itemMargin;
            _prevGroupItemMargin = _groupItemMargin;
        }
        if (_openDebugMode != _prevOpenDebugMode)
        {
            checkCompoment();
            _prevOpenDebugMode = _openDebugMode;
        }
        if (_groupItemMargin != _prevGroupItemMargin)
        {
            if (_eachOfGroup > 1)
            {
                _isUpdateListviewDirty = true;
                _prevGroupItemMargin = _groupItemMargin;
            }
            else
            {
                _groupItemMargin = Vector3.Zero;
                _prevGroupItemMargin = Vector3.Zero;
                Orvex.Console.LogError("set GroupItemMargin error, EachOfGroup must > 1");
            }
        }
        if (_eachOfGroup != _prevEachOfGroup)
        {
            if (_eachOfGroup > 0)
            {
                _prevEachOfGroup = _eachOfGroup;
                _isUpdateListviewDirty = true;
            }
            else
            {
                Orvex.Console.LogError("set EachOfGroup error: value must > 0");
                _eachOfGroup = 1;
                _prevEachOfGroup = 1;
            }
        }
        if (_groupItemDirection != _prevGroupItemDirection)
        {
            _prevGroupItemDirection = _groupItemDirection;
            _isUpdateListviewDirty = true;
        }
    }

    void CopySettings()
    {
        _prevDirection = _scrollDirection;
        _prevFirstItemOffset = _firstItemOffset;
        _prevItemMargin = _itemMargin;
        _prevGroupItemMargin = _groupItemMargin;
        _prevOpenDebugMode = _openDebugMode;
        _prevEachOfGroup = _eachOfGroup;
        _prevGroupItemDirection = _groupItemDirection;
    }
}
