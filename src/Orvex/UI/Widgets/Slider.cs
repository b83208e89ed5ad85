using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// A widget for a number between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by dragging its
/// handle or pressing anywhere on its track. The fill rectangle stretches from the start edge to the value
/// and the handle sits at the value, both through their anchors inside their parents.
/// </summary>
/// <remarks>
/// Pointer positions map onto the handle's parent (or the fill's parent when there is no handle, or the
/// slider itself when there is neither). Pressing on the handle keeps the spot under the pointer where it
/// is; pressing elsewhere jumps the value to the pointer. The slider follows the pointer at once, without
/// waiting for the drag threshold.
/// </remarks>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] RectNode? _fillRect;
    [SerializeField] RectNode? _handleRect;
    [SerializeField] SliderDirection _direction = SliderDirection.LeftToRight;
    [SerializeField] float _minValue;
    [SerializeField] float _maxValue = 1f;
    [SerializeField] bool _wholeNumbers;
    [SerializeField] float _value;

    Vector2 _offset;

    /// <summary>Called with the new value whenever it changes, unless changed without notice.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>The rectangle stretched from the start edge to the value, or null.</summary>
    public RectNode? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The rectangle placed at the value, or null.</summary>
    public RectNode? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>The smallest value.</summary>
    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    /// <summary>The largest value.</summary>
    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    /// <summary>Whether the value is rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    /// <summary>The value, kept between the bounds (and whole when <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the way from <see cref="MinValue"/> to <see cref="MaxValue"/>.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + (_maxValue - _minValue) * value;
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <inheritdoc/>
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
        {
            return;
        }
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        Vector2 pressed = eventData.PointerPressRaycast.IsValid ? eventData.PointerPressRaycast.ScreenPosition : eventData.Position;
        if (EngineObject.Exists(_handleRect) && _handleRect.Parent is RectNode && Graphic.Contains(_handleRect, pressed))
        {
            Vector3 local = _handleRect.InverseTransformPoint(new Vector3(pressed, 0f));
            _offset = new Vector2(local.X, local.Y);
        }
        else
        {
            UpdateDrag(eventData.Position);
        }
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData))
        {
            UpdateDrag(eventData.Position);
        }
    }

    /// <inheritdoc/>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        Set(_value, notify: false);
        UpdateVisuals();
    }

    bool MayDrag(PointerEventData eventData) => IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerButton.Left;

    int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    RectNode? ClickRect =>
        EngineObject.Exists(_handleRect) && _handleRect.Parent is RectNode handleArea ? handleArea
        : EngineObject.Exists(_fillRect) && _fillRect.Parent is RectNode fillArea ? fillArea
        : Node as RectNode;

    void UpdateDrag(Vector2 screenPosition)
    {
        if (ClickRect is not { } area)
        {
            return;
        }
        Rect rect = area.Rect;
        float size = RectLayout.Get(rect.Size, Axis);
        if (!(size > 0f))
        {
            return;
        }
        Vector3 local = area.InverseTransformPoint(new Vector3(screenPosition, 0f));
        Vector2 cursor = new Vector2(local.X, local.Y) - rect.Min - _offset;
        float fraction = Math.Clamp(RectLayout.Get(cursor, Axis) / size, 0f, 1f);
        NormalizedValue = Reversed ? 1f - fraction : fraction;
    }

    void Set(float value, bool notify)
    {
        float clamped = Clamp(value);
        if (_value == clamped)
        {
            return;
        }
        _value = clamped;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(clamped);
        }
    }

    float Clamp(float value)
    {
        float low = MathF.Min(_minValue, _maxValue);
        float high = MathF.Max(_minValue, _maxValue);
        float clamped = float.IsNaN(value) ? low : Math.Clamp(value, low, high);
        return _wholeNumbers ? MathF.Round(clamped) : clamped;
    }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (EngineObject.Exists(_fillRect))
        {
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            if (Reversed)
            {
                min = RectLayout.With(min, axis, 1f - n);
            }
            else
            {
                max = RectLayout.With(max, axis, n);
            }
            SetAnchors(_fillRect, min, max);
        }
        if (EngineObject.Exists(_handleRect))
        {
            float at = Reversed ? 1f - n : n;
            SetAnchors(_handleRect, RectLayout.With(Vector2.Zero, axis, at), RectLayout.With(Vector2.One, axis, at));
        }
    }

    static void SetAnchors(RectNode rect, Vector2 min, Vector2 max)
    {
        if (rect.AnchorMin != min)
        {
            rect.AnchorMin = min;
        }
        if (rect.AnchorMax != max)
        {
            rect.AnchorMax = max;
        }
    }
}
