using Orvex.Tweening;

namespace Orvex.UI;

/// <summary>
/// Base of the interactive widgets: whether they respond (<see cref="Interactable"/>, and the canvas groups
/// above them), their state from the pointer and the focus, and the tint of their target graphic.
/// </summary>
/// <remarks>
/// The tint multiplies the target graphic's own colour: the colour it had when the widget first tinted
/// it, or any colour a script gave it since. Pressing a widget with the left button gives it the focus.
/// </remarks>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    [SerializeField] bool _interactable = true;
    [SerializeField] Transition _transition = Transition.ColorTint;
    [SerializeField] ColorBlock _colors = ColorBlock.Default;
    [SerializeField] Graphic? _targetGraphic;

    bool _pointerInside;
    bool _pointerDown;
    bool _hasSelection;
    bool _tintKnown;
    bool _wasInteractable = true;
    Color _baseColor;
    Color _appliedColor;
    Tween? _fade;

    /// <summary>Whether the widget responds to input. A disabled widget shows the disabled tint.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }
            _interactable = value;
            if (!value && _hasSelection && EventSystem.Current is { } system && system.CurrentSelectedObject == SceneObject)
            {
                system.SetSelectedObject(null);
            }
            Refresh(instant: false);
        }
    }

    /// <summary>How the widget shows its state.</summary>
    public Transition Transition
    {
        get => _transition;
        set
        {
            _transition = value;
            Refresh(instant: true);
        }
    }

    /// <summary>The tints of each state.</summary>
    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            Refresh(instant: true);
        }
    }

    /// <summary>The graphic that is tinted; when not set, the first graphic on the widget's object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            _tintKnown = false;
            Refresh(instant: true);
        }
    }

    /// <summary>The state the widget shows now.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (_pointerDown)
            {
                return SelectionState.Pressed;
            }
            if (_hasSelection)
            {
                return SelectionState.Selected;
            }
            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>True when the widget is interactable and no enabled canvas group above it turns interaction off.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.InteractionAllowedAt(Node);

    /// <summary>Gives this widget the focus.</summary>
    public void Select()
    {
        if (EventSystem.Current is { AlreadySelecting: false } system)
        {
            system.SetSelectedObject(SceneObject);
        }
    }

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        if (IsInteractable())
        {
            eventData.EventSystem.SetSelectedObject(SceneObject, eventData);
        }
        _pointerDown = true;
        Refresh(instant: false);
    }

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        _pointerDown = false;
        Refresh(instant: false);
    }

    /// <inheritdoc/>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        Refresh(instant: false);
    }

    /// <inheritdoc/>
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        Refresh(instant: false);
    }

    /// <inheritdoc/>
    public virtual void OnSelect(BaseEventData eventData)
    {
        _hasSelection = true;
        Refresh(instant: false);
    }

    /// <inheritdoc/>
    public virtual void OnDeselect(BaseEventData eventData)
    {
        _hasSelection = false;
        Refresh(instant: false);
    }

    /// <inheritdoc/>
    protected override void Awake() => UIElement.EnsureRect(this);

    /// <inheritdoc/>
    protected override void OnEnable() => Refresh(instant: true);

    /// <summary>Shows the change when a canvas group above turned interaction on or off.</summary>
    protected override void LateUpdate()
    {
        if (IsInteractable() != _wasInteractable)
        {
            Refresh(instant: false);
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        _pointerInside = false;
        _pointerDown = false;
        _hasSelection = false;
        _fade?.Kill();
        Refresh(instant: true);
    }

    /// <summary>Shows the current state again, fading unless <paramref name="instant"/>.</summary>
    protected void Refresh(bool instant)
    {
        _wasInteractable = IsInteractable();
        if (_transition != Transition.ColorTint || !IsAlive)
        {
            return;
        }
        Graphic? graphic = _targetGraphic ?? GetComponent<Graphic>();
        if (!EngineObject.Exists(graphic))
        {
            return;
        }
        if (!_tintKnown || graphic.Color != _appliedColor)
        {
            // Someone else set the colour: that is the colour to tint from now on.
            _baseColor = graphic.Color;
            _tintKnown = true;
        }
        Color target = _baseColor * Tint(CurrentState) * _colors.ColorMultiplier;
        target = target with { A = Math.Clamp(target.A, 0f, 1f) };
        _fade?.Kill();
        _fade = null;
        if (instant || _colors.FadeDuration <= 0f || !IsActiveAndEnabled)
        {
            Apply(graphic, target);
            return;
        }
        _fade = new ValueTween<Color>(graphic, () => graphic.Color, c => Apply(graphic, c), Color.LerpUnclamped, target, _colors.FadeDuration)
            .SetEase(Ease.Linear)
            .SetIgnoreTimeScale();
    }

    void Apply(Graphic graphic, Color color)
    {
        _appliedColor = color;
        graphic.Color = color;
    }

    Color Tint(SelectionState state) => state switch
    {
        SelectionState.Highlighted => _colors.HighlightedColor,
        SelectionState.Pressed => _colors.PressedColor,
        SelectionState.Selected => _colors.SelectedColor,
        SelectionState.Disabled => _colors.DisabledColor,
        _ => _colors.NormalColor,
    };
}
