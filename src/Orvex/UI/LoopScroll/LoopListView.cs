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
public sealed partial class LoopListView : Behaviour
{
    const int MaxPasses = 4;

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
    readonly List<ShownSlot> _shown = new();
    readonly List<ShownSlot> _next = new();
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

    void EnsureNotFilling(string operation)
    {
        if (_updating)
        {
            throw new InvalidOperationException($"The list view on '{Name}' cannot take {operation} while it fills its items.");
        }
    }

    static float Get(Vector2 vector, int axis) => RectLayout.Get(vector, axis);

    static Vector2 With(Vector2 vector, int axis, float value) => RectLayout.With(vector, axis, value);
}
