using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// Sets the scale factor of the canvas on its object, so that a UI designed for one resolution fits
/// screens of other sizes. The game is designed for a portrait 720 × 1280 reference.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    [SerializeField] CanvasScaleMode _scaleMode = CanvasScaleMode.ConstantPixelSize;
    [SerializeField] float _scaleFactor = 1f;
    [SerializeField] Vector2 _referenceResolution = new(720f, 1280f);
    [SerializeField] ScreenMatchMode _screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [SerializeField] float _matchWidthOrHeight;

    CanvasScaler()
    {
    }

    /// <summary>How the scale factor is chosen.</summary>
    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set
        {
            _scaleMode = value;
            Apply();
        }
    }

    /// <summary>Screen pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The scale factor must be a number above 0.");
            }
            _scaleFactor = value;
            Apply();
        }
    }

    /// <summary>The resolution the UI is designed for, in <see cref="CanvasScaleMode.ScaleWithScreenSize"/> mode.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Both sides of the reference resolution must be above 0.");
            }
            _referenceResolution = value;
            Apply();
        }
    }

    /// <summary>How a screen of another shape than the reference is met.</summary>
    public ScreenMatchMode ScreenMatchMode
    {
        get => _screenMatchMode;
        set
        {
            _screenMatchMode = value;
            Apply();
        }
    }

    /// <summary>0 matches the reference width, 1 the reference height, values between blend the two; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>The scale factor these settings give on a screen of <paramref name="screenSize"/> pixels.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        if (_scaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return _scaleFactor;
        }
        float byWidth = screenSize.X / _referenceResolution.X;
        float byHeight = screenSize.Y / _referenceResolution.Y;
        return _screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(byWidth, byHeight),
            ScreenMatchMode.Shrink => MathF.Max(byWidth, byHeight),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), _matchWidthOrHeight)),
        };
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Apply();

    /// <inheritdoc/>
    protected override void OnDisable() => Apply();

    void Apply()
    {
        if (IsAlive && SceneObject.ActiveInHierarchy)
        {
            GetComponent<Canvas>()?.RefreshLayout();
        }
    }
}
