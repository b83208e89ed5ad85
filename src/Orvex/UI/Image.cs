using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// Draws a sprite, tinted by <see cref="Graphic.Color"/>, over its rectangle: stretched, as a nine-slice
/// frame, or partly filled. Without a sprite it fills the rectangle with its colour.
/// </summary>
public sealed class Image : Graphic
{
    [SerializeField] Sprite? _sprite;
    [SerializeField] ImageType _type;
    [SerializeField] bool _preserveAspect;
    [SerializeField] bool _fillCenter = true;
    [SerializeField] FillMethod _fillMethod = FillMethod.Radial360;
    [SerializeField] float _fillAmount = 1f;
    [SerializeField] bool _fillClockwise = true;
    [SerializeField] int _fillOrigin;
    [SerializeField] float _pixelsPerUnitMultiplier = 1f;

    Image()
    {
    }

    /// <summary>The sprite shown, or null for a plain coloured rectangle.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (!ReferenceEquals(_sprite, value))
            {
                _sprite = value;
                SetDirty();
            }
        }
    }

    /// <summary>How the sprite is laid over the rectangle.</summary>
    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    /// <summary>
    /// For simple and filled images: fit the sprite into the rectangle with its own proportions instead
    /// of stretching it. The spare room is split by the element's pivot (a centred pivot centres it).
    /// </summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>For sliced images: whether the middle cell is drawn (off leaves only the frame).</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    /// <summary>How a filled image grows.</summary>
    public FillMethod FillMethod
    {
        get => _fillMethod;
        set
        {
            Set(ref _fillMethod, value);
            _fillOrigin = Math.Clamp(_fillOrigin, 0, MaxOrigin(value));
        }
    }

    /// <summary>How much of a filled image shows, 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>For radial fills: whether the filled part grows clockwise (otherwise counter-clockwise).</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>
    /// Where a filled image starts, as listed on each <see cref="UI.FillMethod"/>: 0 or 1 for horizontal and
    /// vertical fills, 0 to 3 for radial ones.
    /// </summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set
        {
            int max = MaxOrigin(_fillMethod);
            if ((uint)value > (uint)max)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"A {_fillMethod} fill has the origins 0 to {max}.");
            }
            Set(ref _fillOrigin, value);
        }
    }

    /// <summary>Sprite pixels per canvas unit for the borders of a sliced image (1: a 10-pixel border is 10 units wide).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The pixels-per-unit multiplier must be a number above 0.");
            }
            Set(ref _pixelsPerUnitMultiplier, value);
        }
    }

    /// <summary>Sizes the element to the sprite's size in pixels (one pixel per canvas unit). Does nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null)
        {
            return;
        }
        RectNode rect = RectNode;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = _sprite.Rect.Size;
    }

    /// <inheritdoc/>
    protected override void OnPopulateMesh(UIMesh mesh, float pixelsPerUnit)
    {
        Rect rect = RectNode.Rect;
        Sprite? sprite = EngineObject.Exists(_sprite) ? _sprite : null;
        Texture2D? texture = sprite?.Texture;
        Rect uv = sprite?.TextureRect ?? new Rect(0, 0, 1, 1);
        switch (_type)
        {
            case ImageType.Sliced when sprite is { HasBorder: true }:
                NineSlice.Build(mesh, rect, sprite, _pixelsPerUnitMultiplier, _fillCenter, Color);
                break;
            case ImageType.Filled:
                FillGeometry.Build(mesh, AspectRect(rect, sprite), uv, _fillMethod, _fillOrigin, _fillAmount, _fillClockwise, Color, texture);
                break;
            case ImageType.Sliced:
                mesh.AddRect(rect, uv, Color, texture);
                break;
            default:
                mesh.AddRect(AspectRect(rect, sprite), uv, Color, texture);
                break;
        }
    }

    Rect AspectRect(Rect rect, Sprite? sprite)
    {
        if (!_preserveAspect || sprite is null || rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }
        float spriteRatio = sprite.Rect.Width / sprite.Rect.Height;
        float rectRatio = rect.Width / rect.Height;
        Vector2 pivot = RectNode.Pivot;
        if (rectRatio > spriteRatio)
        {
            float width = rect.Height * spriteRatio;
            return rect with { X = rect.X + (rect.Width - width) * pivot.X, Width = width };
        }
        float height = rect.Width / spriteRatio;
        return rect with { Y = rect.Y + (rect.Height - height) * pivot.Y, Height = height };
    }

    void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetDirty();
        }
    }

    static int MaxOrigin(FillMethod method) => method is FillMethod.Horizontal or FillMethod.Vertical ? 1 : 3;
}
