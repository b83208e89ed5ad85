namespace Orvex.UI;

/// <summary>
/// Draws a texture, or a part of it, over its rectangle, tinted by <see cref="Graphic.Color"/>. The
/// <see cref="UVRect"/> picks the part: a negative width or height flips the picture, which is how a
/// camera image that arrives upside down is shown upright.
/// </summary>
public sealed class RawImage : Graphic
{
    [SerializeField] Texture2D? _texture;
    [SerializeField] Rect _uvRect = new(0f, 0f, 1f, 1f);

    RawImage()
    {
    }

    /// <summary>The texture shown, or null for a plain coloured rectangle.</summary>
    public Texture2D? Texture
    {
        get => _texture;
        set
        {
            if (!ReferenceEquals(_texture, value))
            {
                _texture = value;
                SetDirty();
            }
        }
    }

    /// <summary>The part of the texture shown, in fractions of it from its lower-left corner: (0, 0, 1, 1) is all of it, (0, 1, 1, -1) all of it upside down.</summary>
    public Rect UVRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect != value)
            {
                _uvRect = value;
                SetDirty();
            }
        }
    }

    /// <summary>Sizes the element to the pixels of the shown part of the texture. Does nothing without a texture.</summary>
    public void SetNativeSize()
    {
        if (_texture is null)
        {
            return;
        }
        RectNode rect = RectNode;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new System.Numerics.Vector2(MathF.Abs(_texture.Width * _uvRect.Width), MathF.Abs(_texture.Height * _uvRect.Height));
    }

    /// <inheritdoc/>
    protected override void OnPopulateMesh(UIMesh mesh, float pixelsPerUnit) =>
        mesh.AddRect(RectNode.Rect, _uvRect, Color, EngineObject.Exists(_texture) ? _texture : null);
}
