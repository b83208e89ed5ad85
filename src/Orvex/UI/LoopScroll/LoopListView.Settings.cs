using System.Numerics;

namespace Orvex.UI.LoopScroll;

// The list view's settings: each checked as it is set, and brought to the content, the scroll view and
// the lines by the next update.
public sealed partial class LoopListView
{
    /// <summary>The scroll view the list moves with; the one on the same object when not set.</summary>
    public ScrollRect? ScrollRect
    {
        get => _scrollRect;
        set => _scrollRect = value;
    }

    /// <summary>The objects that items are copied from, told apart by name; the content's children when empty. Read once, when the list starts.</summary>
    public RectNode[] Templates
    {
        get => _templates;
        set => _templates = value ?? [];
    }

    /// <summary>Whether the list runs sideways; it runs up and down otherwise. Changing it lays the list out again from its start.</summary>
    public bool Horizontal
    {
        get => _horizontal;
        set => ChangeShape(ref _horizontal, value);
    }

    /// <summary>The corner the first item sits at. Changing it lays the list out again from its start.</summary>
    public LoopListCorner StartCorner
    {
        get => _startCorner;
        set => ChangeShape(ref _startCorner, value);
    }

    /// <summary>Items side by side in a line: 1 for a plain list, more for a grid. Changing it lays the list out again from its start.</summary>
    public int GridCount
    {
        get => _gridCount;
        set
        {
            if (value < 1 || value > LoopListLimits.MaxGridCount)
            {
                throw new ArgumentOutOfRangeException(null, $"GridCount of a list view must be from 1 to {LoopListLimits.MaxGridCount}; got {value}.");
            }
            ChangeShape(ref _gridCount, value);
        }
    }

    /// <summary>Room inside the content's edges, around all the items. A looping list has no ends and uses only the padding across its axis.</summary>
    public RectOffset Padding
    {
        get => _padding;
        set => ChangeSpacing(ref _padding, LoopListLimits.Length("Padding", value));
    }

    /// <summary>Gaps between items: <c>X</c> between neighbours left and right, <c>Y</c> between neighbours above and below.</summary>
    public Vector2 Spacing
    {
        get => _spacing;
        set => ChangeSpacing(ref _spacing, LoopListLimits.Length("Spacing", value));
    }

    /// <summary>How far beyond each edge of the view, in canvas units, items are already made and still kept.</summary>
    public float Margin
    {
        get => _margin;
        set => _margin = LoopListLimits.Length("Margin", value, low: 0f);
    }

    /// <summary>Whether the list wraps around: after the last item comes the first again, in both directions, without end. Changing it lays the list out again from its start.</summary>
    public bool Looping
    {
        get => _looping;
        set => ChangeShape(ref _looping, value);
    }

    /// <summary>Whether the list, once let go and nearly still, glides on to rest with an item at <see cref="SnapPosition"/>.</summary>
    public bool Snap
    {
        get => _snap;
        set => _snap = value;
    }

    /// <summary>Where a snapped item rests: 0 at the view's start edge, 0.5 in its middle, 1 at its end edge.</summary>
    public float SnapPosition
    {
        get => _snapPosition;
        set => _snapPosition = LoopListLimits.Clamped("SnapPosition", value, 0f, 1f);
    }

    /// <summary>Seconds the glide onto a snapped item takes.</summary>
    public float SnapDuration
    {
        get => _snapDuration;
        set => _snapDuration = LoopListLimits.Clamped("SnapDuration", value, 0f, LoopListLimits.MaxDuration);
    }

    /// <summary>How near, in canvas units, the view must come to an end for <see cref="OnReachStart"/> or <see cref="OnReachEnd"/>.</summary>
    public float ReachDistance
    {
        get => _reachDistance;
        set => _reachDistance = LoopListLimits.Length("ReachDistance", value, low: 0f);
    }

    void ChangeShape<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        EnsureNotFilling("a change of its shape");
        field = value;
        _settingsDirty = true;
        _resetOnSettings = true;
    }

    void ChangeSpacing<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        EnsureNotFilling("a change of its spacing");
        field = value;
        _settingsDirty = true;
    }

    /// <summary>Brings the content, the scroll view and the lines in line with the settings, when they changed.</summary>
    void ApplySettings()
    {
        if (!_settingsDirty || !_setUp)
        {
            return;
        }
        _settingsDirty = false;
        int axis = _horizontal ? 0 : 1;
        bool axisChanged = axis != _axis;
        _axis = axis;
        _corner = _startCorner switch
        {
            LoopListCorner.UpperLeft => new Vector2(0, 1),
            LoopListCorner.UpperRight => new Vector2(1, 1),
            LoopListCorner.LowerLeft => new Vector2(0, 0),
            _ => new Vector2(1, 0),
        };
        ScrollRect scroll = _scrollRect!;
        scroll.Horizontal = _horizontal;
        scroll.Vertical = !_horizontal;
        if (_looping && scroll.MovementType != MovementType.Unrestricted)
        {
            _ownMovement = scroll.MovementType;
            scroll.MovementType = MovementType.Unrestricted;
        }
        else if (!_looping && scroll.MovementType == MovementType.Unrestricted)
        {
            scroll.MovementType = _ownMovement;
        }
        RectNode content = _content!;
        int cross = 1 - axis;
        content.AnchorMin = With(With(Vector2.Zero, axis, Get(_corner, axis)), cross, 0f);
        content.AnchorMax = With(With(Vector2.Zero, axis, Get(_corner, axis)), cross, 1f);
        content.Pivot = _corner;
        content.SizeDelta = With(Vector2.Zero, axis, Get(content.SizeDelta, axis));
        ParkAll();
        _lines.Configure(_gridCount, _looping, Get(_pool.Kinds[0].Size, axis), Get(_spacing, axis), PaddingAt(axis, start: true), PaddingAt(axis, start: false));
        if (axisChanged)
        {
            _lines.ForgetLengths();
        }
        _positionsDirty = true;
        if (_resetOnSettings)
        {
            _resetOnSettings = false;
            ResetPosition();
        }
    }

    float PaddingAt(int axis, bool start) => ItemPlacement.PaddingAt(Shape, axis, start);

    void ResetPosition()
    {
        _glide.Stop();
        _scrollRect!.StopMovement();
        _content!.AnchoredPosition = Vector2.Zero;
        _scroll.Reset();
    }
}
