using System.Numerics;

namespace Orvex.Rendering;

/// <summary>
/// Four corners with texture coordinates, a tint and a texture: the one shape every graphic is made of.
/// </summary>
/// <remarks>
/// Corners run lower-left, upper-left, upper-right, lower-right as the element sees them, and are drawn
/// as the triangles 0-1-2 and 0-2-3, so any convex four-cornered shape works (a triangle repeats a corner).
/// Texture coordinates are fractions of the texture, measured from its lower-left corner as
/// <see cref="Texture2D"/> stores its rows. The tint multiplies the texture's colour and alpha; without a
/// texture the quad is filled with the tint alone.
/// </remarks>
public struct Quad
{
    /// <summary>The lower-left corner.</summary>
    public Vector2 P0;

    /// <summary>The upper-left corner.</summary>
    public Vector2 P1;

    /// <summary>The upper-right corner.</summary>
    public Vector2 P2;

    /// <summary>The lower-right corner.</summary>
    public Vector2 P3;

    /// <summary>Texture coordinates of <see cref="P0"/>.</summary>
    public Vector2 Uv0;

    /// <summary>Texture coordinates of <see cref="P1"/>.</summary>
    public Vector2 Uv1;

    /// <summary>Texture coordinates of <see cref="P2"/>.</summary>
    public Vector2 Uv2;

    /// <summary>Texture coordinates of <see cref="P3"/>.</summary>
    public Vector2 Uv3;

    /// <summary>The colour the texture is multiplied by; the fill colour when there is no texture.</summary>
    public Color Tint;

    /// <summary>The texture sampled, or null for a solid fill.</summary>
    public Texture2D? Texture;

    /// <summary>An axis-aligned quad over <paramref name="rect"/> showing <paramref name="uvRect"/> of <paramref name="texture"/>.</summary>
    public static Quad FromRect(Rect rect, Rect uvRect, Color tint, Texture2D? texture)
    {
        Quad quad;
        quad.P0 = new Vector2(rect.X, rect.Y);
        quad.P1 = new Vector2(rect.X, rect.Y + rect.Height);
        quad.P2 = new Vector2(rect.X + rect.Width, rect.Y + rect.Height);
        quad.P3 = new Vector2(rect.X + rect.Width, rect.Y);
        quad.Uv0 = new Vector2(uvRect.X, uvRect.Y);
        quad.Uv1 = new Vector2(uvRect.X, uvRect.Y + uvRect.Height);
        quad.Uv2 = new Vector2(uvRect.X + uvRect.Width, uvRect.Y + uvRect.Height);
        quad.Uv3 = new Vector2(uvRect.X + uvRect.Width, uvRect.Y);
        quad.Tint = tint;
        quad.Texture = texture;
        return quad;
    }
}
