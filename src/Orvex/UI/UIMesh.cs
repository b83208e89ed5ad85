using System.Numerics;
using Orvex.Rendering;

namespace Orvex.UI;

/// <summary>
/// The quads of one graphic in its element's own space (the pivot at the origin, units of the canvas).
/// A graphic fills it when it changes; every frame the canvas maps the quads to the screen. The buffer is
/// kept and reused, so refilling it does not allocate once it is large enough.
/// </summary>
public sealed class UIMesh
{
    Quad[] _quads = new Quad[4];
    int _count;

    /// <summary>Number of quads.</summary>
    public int Count => _count;

    /// <summary>The quads in drawing order.</summary>
    public ReadOnlySpan<Quad> Quads => _quads.AsSpan(0, _count);

    /// <summary>Removes every quad.</summary>
    public void Clear()
    {
        Array.Clear(_quads, 0, _count);
        _count = 0;
    }

    /// <summary>Adds a quad.</summary>
    public void Add(in Quad quad)
    {
        if (_count == _quads.Length)
        {
            Array.Resize(ref _quads, _quads.Length * 2);
        }
        _quads[_count++] = quad;
    }

    /// <summary>Adds an axis-aligned rectangle showing <paramref name="uvRect"/> of <paramref name="texture"/> (solid when null).</summary>
    public void AddRect(Rect rect, Rect uvRect, Color color, Texture2D? texture) => Add(Quad.FromRect(rect, uvRect, color, texture));

    /// <summary>
    /// Adds a four-cornered shape with its texture coordinates: corners lower-left, upper-left,
    /// upper-right, lower-right (repeat one for a triangle).
    /// </summary>
    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color, Texture2D? texture)
    {
        Quad quad;
        quad.P0 = p0;
        quad.P1 = p1;
        quad.P2 = p2;
        quad.P3 = p3;
        quad.Uv0 = uv0;
        quad.Uv1 = uv1;
        quad.Uv2 = uv2;
        quad.Uv3 = uv3;
        quad.Tint = color;
        quad.Texture = texture;
        Add(quad);
    }
}
