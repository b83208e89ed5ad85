using System.Numerics;

namespace Orvex.UI.LoopScroll;

/// <summary>
/// A list of any length on a <see cref="ScrollRect"/> that keeps only the items in view alive: rows,
/// columns or a grid, from any corner, optionally wrapping around. The game never makes or destroys items:
/// it says how many there are and fills one through its <see cref="LoopListFill"/> whenever an index comes
/// into view, with a copy taken from <see cref="NewItem(string)"/>. Copies that leave the view go back to a
/// pool per template and come back for other indices.
/// </summary>
/// <remarks>
/// <para>Put the list view beside a scroll view whose content is a child of a masked viewport. The items'
/// templates are the objects in <see cref="Templates"/>, or when that is empty the content's children; the
/// list hides them and places copies under the content. The list owns the content's anchors, pivot and
/// length, and switches the scroll view to its own axis.</para>
/// <para>Lines run along the axis: one item per line, or <see cref="GridCount"/> items side by side in a
/// grid. The cells of a line share the content's width across (height for a horizontal list) less the
/// padding and spacing; a template whose anchors stretch across fills its cell, any other keeps its width
/// and sits at the cell's side nearest <see cref="StartCorner"/>. A line is as long as its longest item.</para>
/// <para>Every item keeps its template's size unless the fill changes it: the list measures each item after
/// filling it (running its layout components first), so items may differ in size. Lines not yet shown count
/// as long as the first template; when a line shown later turns out different, the items in view stay
/// where they are on the screen.</para>
/// </remarks>
public sealed class LoopListView : Behaviour
{
    const int MaxPasses = 4;
    const float SnapBelowSpeed = 200f;

    [SerializeField] ScrollRect? _scrollRect;
    [SerializeField] RectNode[] _templates = [];
    [SerializeField] bool _horizontal;
    [SerializeField] LoopListCorner _startCorner = LoopListCorner.UpperLeft;
    [SerializeField] int _gridCount = 1;
    [SerializeField] RectOffset _padding;
    [SerializeField] Vector2 _spacing;
    [SerializeField] float _margin = 20f;
    [SerializeField] bool _looping;
    [SerializeField] bool _snap;
    [SerializeField] float _snapPosition = 0.5f;
    [SerializeField] float _snapDuration = 0.25f;
    [SerializeField] float _reachDistance;

    readonly ItemPool _pool = new();
    readonly List<Slot> _shown = new();
    readonly List<Slot> _next = new();
    readonly ItemLines _lines = new();
    readonly ListGlide _glide = new();
    readonly ListScroll _scroll;

    LoopListFill? _fill;
    Action<Vector2>? _onScrolled;
    RectNode? _content;
    MovementType _ownMovement;
    bool _setUp;
    bool _updating;
    bool _filling;
    bool _settingsDirty;
    bool _resetOnSettings;
    bool _positionsDirty;
    int _axis = 1;
    Vector2 _corner;
    int _firstShown = -1;
    int _lastShown = -1;
    float _laidAcross;
    long _anchorLine;
    double _anchorStart;

    LoopListView()
    {
        _scroll = new ListScroll(_lines);
    }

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

    /// <summary>Called when the view comes to the list's start (again after having left it). Not for looping lists.</summary>
    public Action<LoopListView>? OnReachStart { get; set; }

    /// <summary>
    /// Called when the view comes to the list's end, the place to load more and raise the count; again each
    /// time it comes back there. A list shorter than its view is at its end as soon as it is filled. Not for
    /// looping lists.
    /// </summary>
    public Action<LoopListView>? OnReachEnd { get; set; }

    /// <summary>Called in each frame in which the view moved along the list, once the items are in place.</summary>
    public Action<LoopListView>? OnMove { get; set; }

    /// <summary>Called with the index of the item a snap came to rest on (the first of its line in a grid).</summary>
    public Action<LoopListView, int>? OnSnapped { get; set; }

    /// <summary>The number of items in the list.</summary>
    public int ItemCount => _lines.Count;

    /// <summary>
    /// The first index at least partly in view, or -1 when none is. In a grid, the first of its line. In a
    /// looping list, the item at the view's start edge, which may come after <see cref="LastShownIndex"/>.
    /// </summary>
    public int FirstShownIndex => _firstShown;

    /// <summary>The last index at least partly in view, or -1 when none is. In a grid, the last of its line.</summary>
    public int LastShownIndex => _lastShown;

    /// <summary>Items made so far for this list, in view and waiting in the pools together.</summary>
    public int MadeItemCount => _pool.Made;

    /// <summary>How far the view has moved into the list from its start, in canvas units.</summary>
    public float ScrollDistance => _setUp ? (float)Distance() : 0f;

    RectNode View => _scrollRect!.Viewport is { } viewport && viewport.IsAlive ? viewport : (RectNode)_scrollRect.Node;

    ListShape Shape => new(_axis, _corner, _gridCount, _padding, _spacing, _looping);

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

    /// <summary>
    /// Scrolls so that the item of <paramref name="index"/> sits at <paramref name="viewPosition"/> of the view
    /// (0 at its start edge, 0.5 in the middle, 1 at its end edge), at once or over <paramref name="duration"/>
    /// seconds, easing out. A list with ends stops at them. A looping list takes the nearest way.
    /// Dragging the list stops the movement.
    /// </summary>
    public void ScrollTo(int index, float viewPosition = 0f, float duration = 0f)
    {
        CheckIndex(index, _lines.Count);
        viewPosition = LoopListLimits.Clamped("The view position of ScrollTo", viewPosition, 0f, 1f);
        duration = LoopListLimits.Clamped("The duration of ScrollTo", duration, 0f, LoopListLimits.MaxDuration);
        EnsureNotFilling(nameof(ScrollTo));
        SetUp();
        ApplySettings();
        float align = Math.Clamp(viewPosition, 0f, 1f);
        long position = _looping ? NearestPosition(index, align) : index;
        if (duration > 0f)
        {
            StartGlide(position, align, duration, snap: false);
            return;
        }
        _glide.Stop();
        JumpTo(position, align);
    }

    /// <summary>The shown item of <paramref name="index"/>, or null when it is out of view.</summary>
    public LoopListItem? GetShownItem(int index)
    {
        foreach (Slot slot in _shown)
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

    /// <inheritdoc/>
    protected override void Start()
    {
        // Hides the templates of a list that the game has not started yet.
        ScrollRect? scroll = _scrollRect ?? GetComponent<ScrollRect>();
        if (EngineObject.Exists(scroll) && EngineObject.Exists(scroll.Content))
        {
            SetUp();
        }
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (!_setUp || !EngineObject.Exists(_scrollRect) || !EngineObject.Exists(_content))
        {
            return;
        }
        _glide.SnapArmed |= _scrollRect.IsDragging;
        bool arrived = StepGlide(SceneObject.Engine.TimeState.UnscaledDeltaTime);
        UpdateView();
        if (arrived)
        {
            Arrive();
        }
        else if (_snap && _glide.SnapArmed && !_glide.Active)
        {
            SnapWhenSlow();
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_onScrolled is not null && EngineObject.Exists(_scrollRect))
        {
            _scrollRect.OnValueChanged.RemoveListener(_onScrolled);
        }
    }

    void SetUp()
    {
        if (_setUp)
        {
            return;
        }
        _scrollRect ??= GetComponent<ScrollRect>();
        if (!EngineObject.Exists(_scrollRect))
        {
            throw new InvalidOperationException($"The list view on '{Name}' needs a scroll view: add an Orvex.UI.ScrollRect to its object or set ScrollRect.");
        }
        _content = _scrollRect.Content;
        if (!EngineObject.Exists(_content))
        {
            throw new InvalidOperationException($"The scroll view of the list view on '{Name}' has no content to hold the items.");
        }
        var templates = new List<RectNode>();
        if (_templates.Length > 0)
        {
            foreach (RectNode? template in _templates)
            {
                if (!EngineObject.Exists(template))
                {
                    throw new InvalidOperationException($"A template of the list view on '{Name}' is missing.");
                }
                templates.Add(template);
            }
        }
        else
        {
            for (int i = 0; i < _content.ChildCount; i++)
            {
                if (_content.GetChild(i) is RectNode child)
                {
                    templates.Add(child);
                }
            }
        }
        if (templates.Count == 0)
        {
            throw new InvalidOperationException($"The list view on '{Name}' has no item templates: list them in Templates or put them under the content '{_content.Name}'.");
        }
        foreach (RectNode template in templates)
        {
            _pool.Add(template);
        }
        _ownMovement = _scrollRect.MovementType;
        _onScrolled = _ => UpdateView();
        _scrollRect.OnValueChanged.AddListener(_onScrolled);
        _setUp = true;
        _settingsDirty = true;
        _resetOnSettings = true;
        ApplySettings();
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

    void ResetPosition()
    {
        _glide.Stop();
        _scrollRect!.StopMovement();
        _content!.AnchoredPosition = Vector2.Zero;
        _scroll.Reset();
    }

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
            Slot slot = _shown[i];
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
            _next.Add(new Slot(position, item));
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

    LoopListItem HandOut(ItemTemplate kind)
    {
        Vector2 size = kind.Size;
        if (Get(kind.Stretches, 1 - _axis) > 0f)
        {
            size = With(size, 1 - _axis, CellCross());
        }
        return _pool.HandOut(kind, _content!, this, _corner, size);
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
        foreach (Slot slot in _shown)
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

    float CellCross() => ItemPlacement.CellCross(Shape, _content!);

    float PaddingAt(int axis, bool start) => ItemPlacement.PaddingAt(Shape, axis, start);

    /// <summary>How far the view has moved from the list's start, from the content's place.</summary>
    double Distance() => ListScroll.Distance(_content!, Shape);

    void SetDistance(double distance) => _scroll.SetDistance(_scrollRect!, _content!, Shape, distance);

    void ShiftBy(double distance) => _scroll.ShiftBy(_scrollRect!, Shape, distance);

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

    /// <summary>Where the view must be for the item at <paramref name="position"/> to sit at <paramref name="align"/> of it.</summary>
    double TargetDistance(long position, float align) => _scroll.TargetDistance(Shape, Get(View.Size, _axis), position, align);

    long NearestPosition(int index, float align) => _scroll.NearestPosition(Shape, Get(View.Size, _axis), Distance(), index, align);

    void JumpTo(long position, float align)
    {
        for (int pass = 0; pass < MaxPasses; pass++)
        {
            double target = TargetDistance(position, align);
            if (pass > 0 && Math.Abs(target - Distance()) < 0.5)
            {
                break;
            }
            SetDistance(target);
            UpdateView();
            if (_looping)
            {
                // A rebase moves every position by whole rounds.
                position = NearestPosition(_lines.IndexOf(position), align);
            }
        }
    }

    void StartGlide(long position, float align, float duration, bool snap)
    {
        _glide.Start(Distance(), position, align, duration, snap);
        _scrollRect!.StopMovement();
    }

    /// <summary>Moves a glide on by one frame. True when it arrived in this frame.</summary>
    bool StepGlide(float deltaTime)
    {
        if (!_glide.Active)
        {
            return false;
        }
        if (_scrollRect!.IsDragging || _lines.Count == 0)
        {
            _glide.Stop();
            return false;
        }
        SetDistance(_glide.Step(deltaTime, TargetDistance(_glide.Slot, _glide.Align), out bool arrived));
        return arrived;
    }

    void Arrive()
    {
        double target = TargetDistance(_glide.Slot, _glide.Align);
        if (Math.Abs(target - Distance()) >= 0.5)
        {
            JumpTo(_glide.Slot, _glide.Align);
        }
        if (_glide.IsSnap)
        {
            int index = _lines.IndexOf(_glide.Slot);
            Call(OnSnapped, index);
        }
    }

    void SnapWhenSlow()
    {
        if (_lines.Count == 0 || _scrollRect!.IsDragging || MathF.Abs(Get(_scrollRect.Velocity, _axis)) >= SnapBelowSpeed)
        {
            return;
        }
        double now = Distance();
        float view = Get(View.Size, _axis);
        if (!_looping && (now < -0.5 || now > Math.Max(0, _lines.ContentLength - view) + 0.5))
        {
            // The scroll view is still springing back from beyond an end.
            return;
        }
        if (_scroll.SnapTarget(Shape, view, now, _snapPosition) is (long best, double gap))
        {
            _glide.SnapArmed = false;
            if (gap >= 0.5)
            {
                StartGlide(best, _snapPosition, _snapDuration, snap: true);
            }
        }
    }

    void Notify()
    {
        double distance = Distance();
        bool moved = _scroll.Moved(Shape, distance, Get(View.Size, _axis), _reachDistance, out bool reachedStart, out bool reachedEnd);
        // Only a list the player moved snaps; one the game put somewhere stays there.
        if (moved && !_glide.Active && Math.Abs(distance - _scroll.PlacedDistance) > 1e-3)
        {
            _glide.SnapArmed = true;
        }
        if (moved)
        {
            Call(OnMove);
        }
        if (reachedStart)
        {
            Call(OnReachStart);
        }
        if (reachedEnd)
        {
            Call(OnReachEnd);
        }
    }

    void Call(Action<LoopListView>? callback)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback(this);
        }
        catch (Exception ex)
        {
            Console.LogException(ex, $"a callback of the list view on '{Name}'");
        }
    }

    void Call(Action<LoopListView, int>? callback, int index)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback(this, index);
        }
        catch (Exception ex)
        {
            Console.LogException(ex, $"a callback of the list view on '{Name}'");
        }
    }

    void Park(LoopListItem? item) => _pool.Park(item);

    void ParkAll()
    {
        foreach (Slot slot in _shown)
        {
            Park(slot.Item);
        }
        _shown.Clear();
    }

    void EnsureNotFilling(string operation)
    {
        if (_updating)
        {
            throw new InvalidOperationException($"The list view on '{Name}' cannot take {operation} while it fills its items.");
        }
    }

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

    static float Get(Vector2 vector, int axis) => RectLayout.Get(vector, axis);

    static Vector2 With(Vector2 vector, int axis, float value) => RectLayout.With(vector, axis, value);

    /// <summary>A place of the sequence in view and the item showing it (none when its fill failed).</summary>
    readonly record struct Slot(long Position, LoopListItem? Item)
    {
        /// <summary>The same item at a place <paramref name="delta"/> further on in a looping list's endless sequence.</summary>
        public Slot Renumbered(long delta)
        {
            if (Item is not null)
            {
                Item.Slot = Position + delta;
            }
            return this with { Position = Position + delta };
        }

        /// <summary>The same item showing the index <paramref name="delta"/> further on, after items were added or removed before it.</summary>
        public Slot MovedBy(long delta)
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
}
