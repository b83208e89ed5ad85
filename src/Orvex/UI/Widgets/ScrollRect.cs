using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// A scroll view: its <see cref="Content"/> moves inside its <see cref="Viewport"/> when dragged or
/// scrolled with the wheel, along the axes that are switched on. Content smaller than the viewport does
/// not scroll. Let go, it glides on and slows down (<see cref="Inertia"/>), and elastic content pulled past
/// an edge springs back. The scroll view moves the content through its anchored position; it clips
/// nothing itself: give the viewport a <see cref="RectMask2D"/> (or a <see cref="Mask"/>).
/// </summary>
/// <remarks>
/// The content should be a direct child of the viewport. Movement runs in LateUpdate on real time, after
/// the layout of the frame has been brought up to date, so content sized by a layout group or a
/// content-size fitter scrolls correctly in the frame it changes. Positive wheel movement (the wheel
/// turned away from the user) shows what lies towards the top and the left.
/// </remarks>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField] RectNode? _content;
    [SerializeField] RectNode? _viewport;
    [SerializeField] bool _horizontal = true;
    [SerializeField] bool _vertical = true;
    [SerializeField] MovementType _movementType = MovementType.Elastic;
    [SerializeField] float _elasticity = 0.1f;
    [SerializeField] bool _inertia = true;
    [SerializeField] float _decelerationRate = 0.135f;
    [SerializeField] float _scrollSensitivity = 1f;

    Vector2 _velocity;
    bool _dragging;
    bool _scrolling;
    Vector2 _pointerStartLocalCursor;
    Vector2 _contentStartPosition;
    Rect _viewBounds;
    Rect _contentBounds;
    Rect _prevViewBounds;
    Rect _prevContentBounds;
    Vector2 _prevPosition;

    /// <summary>Called with <see cref="NormalizedPosition"/> in every frame in which the content moved or the bounds changed.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The element that scrolls.</summary>
    public RectNode? Content
    {
        get => _content;
        set => _content = value;
    }

    /// <summary>The visible window the content scrolls in; the scroll view's own element when not set.</summary>
    public RectNode? Viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    /// <summary>Whether the content moves sideways.</summary>
    public bool Horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    /// <summary>Whether the content moves up and down.</summary>
    public bool Vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    /// <summary>What happens at the edges.</summary>
    public MovementType MovementType
    {
        get => _movementType;
        set => _movementType = value;
    }

    /// <summary>Seconds, roughly, that elastic content takes to spring back.</summary>
    public float Elasticity
    {
        get => _elasticity;
        set => _elasticity = value;
    }

    /// <summary>Whether the content glides on after being let go.</summary>
    public bool Inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>The fraction of its speed gliding content keeps after one second (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = value;
    }

    /// <summary>Canvas units the content moves per unit of wheel movement.</summary>
    public float ScrollSensitivity
    {
        get => _scrollSensitivity;
        set => _scrollSensitivity = value;
    }

    /// <summary>The speed of the content, canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>True while the content is being dragged.</summary>
    public bool IsDragging => _dragging;

    /// <summary>
    /// Where the view is, per axis from 0 to 1: 0 shows the left (bottom) end of the content, 1 the right
    /// (top) end. Content no larger than the viewport reads 0 or 1 by which side it sticks out of.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>The horizontal part of <see cref="NormalizedPosition"/>.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>The vertical part of <see cref="NormalizedPosition"/>.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    RectNode? ViewRect => EngineObject.Exists(_viewport) ? _viewport : Node as RectNode;

    /// <summary>Stops the content where it is.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Moves the content by <paramref name="offset"/> without that counting as scrolling: a drag in progress
    /// goes on from the new place, the speed is kept and no change is reported for the shift itself. For
    /// components that rearrange what the content shows and keep it steady on the screen (a list that
    /// re-measures its items above the view, or wraps around).
    /// </summary>
    public void ShiftContent(Vector2 offset)
    {
        if (!EngineObject.Exists(_content) || offset == Vector2.Zero)
        {
            return;
        }
        _content.AnchoredPosition += offset;
        _contentStartPosition += offset;
        _prevPosition += offset;
        _prevContentBounds = _prevContentBounds with { X = _prevContentBounds.X + offset.X, Y = _prevContentBounds.Y + offset.Y };
        UpdateBounds();
    }

    /// <inheritdoc/>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            _velocity = Vector2.Zero;
        }
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !EngineObject.Exists(_content) || ViewRect is not { } view)
        {
            return;
        }
        UpdateBounds();
        // From the press, not from where the drag threshold was passed: the content keeps up with the finger.
        _pointerStartLocalCursor = ToLocal(view, eventData.PressPosition);
        _contentStartPosition = _content.AnchoredPosition;
        _dragging = true;
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !EngineObject.Exists(_content) || ViewRect is not { } view)
        {
            return;
        }
        UpdateBounds();
        Vector2 position = _contentStartPosition + ToLocal(view, eventData.Position) - _pointerStartLocalCursor;
        Vector2 offset = CalculateOffset(position - _content.AnchoredPosition);
        position += offset;
        if (_movementType == MovementType.Elastic)
        {
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, _viewBounds.Width);
            }
            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
            }
        }
        SetContentAnchoredPosition(position);
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            _dragging = false;
        }
    }

    /// <inheritdoc/>
    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !EngineObject.Exists(_content))
        {
            return;
        }
        LayoutRebuilder.RebuildPending();
        UpdateBounds();
        Vector2 delta = eventData.ScrollDelta;
        delta.Y = -delta.Y;
        if (_vertical && !_horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }
            delta.X = 0f;
        }
        if (_horizontal && !_vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }
            delta.Y = 0f;
        }
        if (eventData.IsScrolling)
        {
            _scrolling = true;
        }
        Vector2 position = _content.AnchoredPosition + delta * _scrollSensitivity;
        if (_movementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - _content.AnchoredPosition);
        }
        SetContentAnchoredPosition(position);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (EngineObject.Exists(_content))
        {
            UpdateBounds();
            UpdatePrevData();
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (!EngineObject.Exists(_content))
        {
            return;
        }
        LayoutRebuilder.RebuildPending();
        UpdateBounds();
        float deltaTime = SceneObject.Engine.TimeState.UnscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (deltaTime > 0f)
        {
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                Vector2 position = _content.AnchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    float axisOffset = RectLayout.Get(offset, axis);
                    float speed = RectLayout.Get(_velocity, axis);
                    float current = RectLayout.Get(position, axis);
                    if (_movementType == MovementType.Elastic && axisOffset != 0f)
                    {
                        // Spring back towards the edge.
                        float smoothTime = _scrolling ? _elasticity * 3f : _elasticity;
                        current = SmoothDamp(current, current + axisOffset, ref speed, smoothTime, deltaTime);
                        if (MathF.Abs(speed) < 1f)
                        {
                            speed = 0f;
                        }
                    }
                    else if (_inertia)
                    {
                        speed *= MathF.Pow(_decelerationRate, deltaTime);
                        if (MathF.Abs(speed) < 1f)
                        {
                            speed = 0f;
                        }
                        current += speed * deltaTime;
                    }
                    else
                    {
                        speed = 0f;
                    }
                    position = RectLayout.With(position, axis, current);
                    _velocity = RectLayout.With(_velocity, axis, speed);
                }
                if (_movementType == MovementType.Clamped)
                {
                    position += CalculateOffset(position - _content.AnchoredPosition);
                }
                SetContentAnchoredPosition(position);
            }
            if (_dragging && _inertia)
            {
                Vector2 newVelocity = (_content.AnchoredPosition - _prevPosition) / deltaTime;
                _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, deltaTime * 10f));
            }
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || _content.AnchoredPosition != _prevPosition)
        {
            UpdatePrevData();
            OnValueChanged.Invoke(NormalizedPosition);
        }
        _scrolling = false;
    }

    float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = RectLayout.Get(_contentBounds.Size, axis);
        float viewSize = RectLayout.Get(_viewBounds.Size, axis);
        float viewMin = RectLayout.Get(_viewBounds.Min, axis);
        float contentMin = RectLayout.Get(_contentBounds.Min, axis);
        if (contentSize <= viewSize || MathF.Abs(contentSize - viewSize) < 1e-4f)
        {
            return viewMin > contentMin ? 1f : 0f;
        }
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    void SetNormalizedPosition(float value, int axis)
    {
        if (!EngineObject.Exists(_content))
        {
            return;
        }
        LayoutRebuilder.RebuildPending();
        UpdateBounds();
        float hiddenLength = RectLayout.Get(_contentBounds.Size, axis) - RectLayout.Get(_viewBounds.Size, axis);
        float contentMinTarget = RectLayout.Get(_viewBounds.Min, axis) - value * hiddenLength;
        Vector2 anchored = _content.AnchoredPosition;
        float newPosition = RectLayout.Get(anchored, axis) + contentMinTarget - RectLayout.Get(_contentBounds.Min, axis);
        if (MathF.Abs(RectLayout.Get(anchored, axis) - newPosition) > 0.01f)
        {
            _content.AnchoredPosition = RectLayout.With(anchored, axis, newPosition);
            _velocity = RectLayout.With(_velocity, axis, 0f);
            UpdateBounds();
        }
    }

    void SetContentAnchoredPosition(Vector2 position)
    {
        Vector2 current = _content!.AnchoredPosition;
        if (!_horizontal)
        {
            position.X = current.X;
        }
        if (!_vertical)
        {
            position.Y = current.Y;
        }
        if (position != current)
        {
            _content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    void UpdatePrevData()
    {
        _prevPosition = _content?.AnchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

    /// <summary>The viewport's rectangle and the content's bounds in the viewport's space, the content padded to at least the viewport's size.</summary>
    void UpdateBounds()
    {
        if (ViewRect is not { } view)
        {
            return;
        }
        _viewBounds = view.Rect;
        if (!EngineObject.Exists(_content))
        {
            _contentBounds = default;
            return;
        }
        _contentBounds = ContentBoundsInView(view, _content);
        _contentBounds = PadToView(_contentBounds, _content.Pivot);
        if (_movementType != MovementType.Clamped)
        {
            return;
        }
        // Content that shrank may now leave a gap at an edge: close it.
        Vector2 delta = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float viewMin = RectLayout.Get(_viewBounds.Min, axis);
            float viewMax = RectLayout.Get(_viewBounds.Max, axis);
            float contentMin = RectLayout.Get(_contentBounds.Min, axis);
            float contentMax = RectLayout.Get(_contentBounds.Max, axis);
            float d = 0f;
            if (viewMax > contentMax)
            {
                d = MathF.Min(viewMin - contentMin, viewMax - contentMax);
            }
            else if (viewMin < contentMin)
            {
                d = MathF.Max(viewMin - contentMin, viewMax - contentMax);
            }
            delta = RectLayout.With(delta, axis, d);
        }
        if (delta.LengthSquared() > float.Epsilon)
        {
            Vector2 anchored = _content.AnchoredPosition;
            Vector2 moved = anchored + delta;
            if (!_horizontal)
            {
                moved.X = anchored.X;
            }
            if (!_vertical)
            {
                moved.Y = anchored.Y;
            }
            Vector2 shift = moved - anchored;
            _contentBounds = PadToView(_contentBounds with { X = _contentBounds.X + shift.X, Y = _contentBounds.Y + shift.Y }, _content.Pivot);
        }
    }

    /// <summary>Content smaller than the view counts as the view's size, grown away from its pivot.</summary>
    Rect PadToView(Rect content, Vector2 pivot)
    {
        Vector2 centre = content.Center;
        Vector2 size = content.Size;
        float excessX = _viewBounds.Width - size.X;
        if (excessX > 0f)
        {
            centre.X -= excessX * (pivot.X - 0.5f);
            size.X = _viewBounds.Width;
        }
        float excessY = _viewBounds.Height - size.Y;
        if (excessY > 0f)
        {
            centre.Y -= excessY * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Height;
        }
        return new Rect(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
    }

    static Rect ContentBoundsInView(RectNode view, RectNode content)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        Matrix4x4 toView = view.WorldToLocalMatrix;
        Vector2 min = new(float.MaxValue);
        Vector2 max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit within the view.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        Vector2 offset = Vector2.Zero;
        if (_movementType == MovementType.Unrestricted)
        {
            return offset;
        }
        Vector2 min = _contentBounds.Min;
        Vector2 max = _contentBounds.Max;
        if (_horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            float maxOffset = _viewBounds.Max.X - max.X;
            float minOffset = _viewBounds.Min.X - min.X;
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }
        if (_vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            float maxOffset = _viewBounds.Max.Y - max.Y;
            float minOffset = _viewBounds.Min.Y - min.Y;
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }
        return offset;
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/>, never overshooting it.</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }

    static Vector2 ToLocal(RectNode rect, Vector2 screenPosition)
    {
        Vector3 local = rect.InverseTransformPoint(new Vector3(screenPosition, 0f));
        return new Vector2(local.X, local.Y);
    }
}
