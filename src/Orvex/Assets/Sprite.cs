using System.Numerics;

namespace Orvex;

/// <summary>
/// A rectangle of a texture drawn as one picture: its place in the texture, its pivot and, for pictures
/// that stretch, the borders of its nine-slice frame.
/// </summary>
public sealed class Sprite : EngineObject, IRestoredAsset
{
    [SerializeField] Texture2D? _texture;
    [SerializeField] Rect _rect;
    [SerializeField] Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] Vector4 _border;

    Sprite()
    {
    }

    /// <summary>
    /// Creates a sprite over <paramref name="rect"/> (in pixels, from the texture's lower-left corner) of
    /// <paramref name="texture"/>, with <paramref name="pivot"/> as a fraction of the rectangle (0.5, 0.5 is
    /// the middle) and <paramref name="border"/> in pixels (left, bottom, right, top; zero for none).
    /// </summary>
    public Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Name = name;
        _texture = texture;
        _rect = rect;
        _pivot = pivot;
        _border = border;
        string? problem = Problem();
        if (problem is not null)
        {
            throw new ArgumentException(problem);
        }
    }

    /// <summary>Creates a sprite over the whole texture with its pivot in the middle and no border.</summary>
    public Sprite(string name, Texture2D texture)
        : this(name, texture ?? throw new ArgumentNullException(nameof(texture)), new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f))
    {
    }

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture2D Texture => _texture!;

    /// <summary>The sprite's rectangle in pixels of <see cref="Texture"/>, from its lower-left corner.</summary>
    public Rect Rect => _rect;

    /// <summary>The pivot as a fraction of the rectangle: (0, 0) lower left, (1, 1) upper right.</summary>
    public Vector2 Pivot => _pivot;

    /// <summary>The nine-slice borders in pixels: X left, Y bottom, Z right, W top. All zero when the sprite does not slice.</summary>
    public Vector4 Border => _border;

    /// <summary>True when any border is set, so the sprite can be drawn as a nine-slice frame.</summary>
    public bool HasBorder => _border != Vector4.Zero;

    /// <summary>The rectangle in texture coordinates (0 to 1), as a renderer samples it.</summary>
    public Rect TextureRect
    {
        get
        {
            Texture2D texture = Texture;
            return new Rect(_rect.X / texture.Width, _rect.Y / texture.Height, _rect.Width / texture.Width, _rect.Height / texture.Height);
        }
    }

    void IRestoredAsset.OnRestored()
    {
        string? problem = Problem();
        if (problem is not null)
        {
            throw new InvalidDataException(problem);
        }
    }

    string? Problem()
    {
        if (_texture is null)
        {
            return $"The sprite '{Name}' has no texture.";
        }
        if (!(_rect.Width > 0 && _rect.Height > 0 && _rect.X >= 0 && _rect.Y >= 0
            && _rect.X + _rect.Width <= _texture.Width && _rect.Y + _rect.Height <= _texture.Height))
        {
            return $"The sprite '{Name}' has the rectangle {_rect}, which does not lie inside its {_texture.Width}x{_texture.Height} texture '{_texture.Name}'.";
        }
        if (!(_border.X >= 0 && _border.Y >= 0 && _border.Z >= 0 && _border.W >= 0
            && _border.X + _border.Z <= _rect.Width && _border.Y + _border.W <= _rect.Height))
        {
            return $"The sprite '{Name}' has the border {_border}, which does not fit its {_rect.Width}x{_rect.Height} rectangle.";
        }
        if (!float.IsFinite(_pivot.X) || !float.IsFinite(_pivot.Y))
        {
            return $"The sprite '{Name}' has the pivot {_pivot}, which is not a pair of numbers.";
        }
        return null;
    }
}
