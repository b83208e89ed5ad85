using Orvex.Tweening;

namespace Orvex.UI;

/// <summary>
/// A widget that is on or off and flips when clicked. Its check mark graphic is shown while it is on. In a
/// <see cref="ToggleGroup"/> at most one toggle is on at a time.
/// </summary>
/// <remarks>The check mark is shown and hidden through its colour's alpha, between 1 and 0.</remarks>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    const float FadeSeconds = 0.1f;

    [SerializeField] bool _isOn;
    [SerializeField] ToggleGroup? _group;
    [SerializeField] Graphic? _graphic;
    [SerializeField] ToggleTransition _toggleTransition = ToggleTransition.Fade;

    Tween? _fade;

    /// <summary>Called with the new state whenever it changes, unless changed without notice.</summary>
    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Whether the toggle is on. Turning it on turns the others of its group off.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The group this toggle belongs to, or null.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }
            _group?.UnregisterToggle(this);
            _group = value;
            if (IsActiveAndEnabled && _group is not null)
            {
                JoinGroup();
            }
        }
    }

    /// <summary>The check mark: shown while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowCheck(instant: true);
        }
    }

    /// <summary>How the check mark appears.</summary>
    public ToggleTransition ToggleTransition
    {
        get => _toggleTransition;
        set => _toggleTransition = value;
    }

    /// <summary>Sets the state without calling the listeners (the group still keeps one toggle on).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Flip();
        }
    }

    /// <inheritdoc/>
    public void OnSubmit(BaseEventData eventData) => Flip();

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null)
        {
            JoinGroup();
        }
        ShowCheck(instant: true);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        _fade?.Kill();
        base.OnDisable();
    }

    void JoinGroup()
    {
        _group!.RegisterToggle(this);
        if (_isOn && _group.IsActiveAndEnabled)
        {
            _group.NotifyToggleOn(this, notify: true);
        }
    }

    void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !_isOn;
        }
    }

    void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        _isOn = value;
        if (_group is { IsActiveAndEnabled: true } group && IsActiveAndEnabled)
        {
            if (_isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                _isOn = true;
                group.NotifyToggleOn(this, notify);
            }
        }
        ShowCheck(instant: _toggleTransition == ToggleTransition.None);
        if (notify && _isOn == value)
        {
            OnValueChanged.Invoke(_isOn);
        }
    }

    void ShowCheck(bool instant)
    {
        if (!EngineObject.Exists(_graphic))
        {
            return;
        }
        _fade?.Kill();
        _fade = null;
        float alpha = _isOn ? 1f : 0f;
        if (instant || !IsActiveAndEnabled)
        {
            _graphic.Color = _graphic.Color with { A = alpha };
            return;
        }
        _fade = Tweens.Fade(_graphic, alpha, FadeSeconds).SetEase(Ease.Linear).SetIgnoreTimeScale();
    }
}
