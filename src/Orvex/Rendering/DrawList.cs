using System.Numerics;

namespace Orvex.Rendering;

/// <summary>
/// What one frame draws, in order: quads (textured with a tint, or solid) and clip rectangles. The canvas
/// UI fills one every frame; a renderer executes it. The list keeps its buffers between frames, so
/// filling it again does not allocate once it has grown to the size a frame needs.
/// </summary>
/// <remarks>
/// Coordinates are screen pixels with the origin at the top-left corner of the screen and y growing
/// downward, the way images and windows count rows. Renderers draw quads in list order, each over the
/// ones before it, blending by alpha. What no pixel can show is left out as it arrives: a quad whose alpha
/// rounds to nothing in an 8-bit channel, and everything before an opaque quad that covers the whole
/// screen (a full-screen window over the ones beneath it), so neither renderer shades hidden pixels.
/// Text arrives as quads whose texture is a glyph atlas page (white,
/// with the glyph coverage in alpha), so every backend draws it like any other textured quad.
/// </remarks>
public sealed class DrawList
{
    DrawCommand[] _commands = new DrawCommand[256];
    Rect[] _clips = new Rect[16];
    int _count;
    int _clipDepth;

    /// <summary>Width of the screen the list was built for, in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height of the screen the list was built for, in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>Number of commands.</summary>
    public int Count => _count;

    /// <summary>The commands in drawing order.</summary>
    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, _count);

    /// <summary>The rectangle the next quad is clipped to: the whole screen, or the innermost pushed clip.</summary>
    public Rect CurrentClip => _clips[_clipDepth];

    /// <summary>Number of clip rectangles pushed and not yet popped.</summary>
    public int ClipDepth => _clipDepth;

    /// <summary>
    /// Number of commands dropped since <see cref="Reset"/> because an opaque quad covering the whole
    /// screen was added after them.
    /// </summary>
    public int CoveredCount { get; private set; }

    /// <summary>Empties the list for a new frame on a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Reset(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Array.Clear(_commands, 0, _count);
        _count = 0;
        _clipDepth = 0;
        CoveredCount = 0;
        _clips[0] = new Rect(0, 0, width, height);
    }

    /// <summary>
    /// Adds <paramref name="quad"/> (in screen pixels). A quad that lies wholly outside the current clip
    /// rectangle, or whose alpha is too small to change a pixel, is left out. An opaque quad that covers
    /// the whole screen outside any clip drops every command before it.
    /// </summary>
    public void AddQuad(in Quad quad)
    {
        ThrowIfNotReset();
        // Both renderers round alpha to an 8-bit channel the same way; at 0 the quad changes no pixel.
        if (!(MathF.Round(quad.Tint.A * 255f) >= 1f) || !Overlaps(quad, CurrentClip))
        {
            return;
        }
        if (_clipDepth == 0 && _count > 0 && CoversScreen(quad))
        {
            // Every clip is closed at depth 0, so what is dropped is whole.
            CoveredCount += _count;
            Array.Clear(_commands, 0, _count);
            _count = 0;
        }
        ref DrawCommand command = ref Next();
        command.Kind = DrawCommandKind.Quad;
        command.Quad = quad;
    }

    /// <summary>Adds a rectangle filled with <paramref name="color"/>; <paramref name="rect"/> is in screen pixels from its top-left corner.</summary>
    public void AddSolidRect(Rect rect, Color color) => AddQuad(OnScreen(rect, default, color, null));

    /// <summary>
    /// Adds a rectangle showing the part <paramref name="uvRect"/> of <paramref name="texture"/> upright,
    /// multiplied by <paramref name="tint"/>; <paramref name="rect"/> is in screen pixels from its
    /// top-left corner, so the top of the texture part shows at the top of the rectangle.
    /// </summary>
    public void AddTexturedRect(Rect rect, Texture2D texture, Rect uvRect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        AddQuad(OnScreen(rect, uvRect, tint, texture));
    }

    /// <summary>A quad over a rectangle whose corners are named as seen on screen, where rows run downward.</summary>
    static Quad OnScreen(Rect rect, Rect uvRect, Color tint, Texture2D? texture)
    {
        Quad quad = Quad.FromRect(rect, uvRect, tint, texture);
        (quad.P0, quad.P1) = (quad.P1, quad.P0);
        (quad.P2, quad.P3) = (quad.P3, quad.P2);
        return quad;
    }

    /// <summary>
    /// Limits what follows to <paramref name="rect"/> (screen pixels from the top-left corner) within the
    /// current clip rectangle, until <see cref="PopClip"/>.
    /// </summary>
    public void PushClip(Rect rect)
    {
        ThrowIfNotReset();
        Rect clip = Intersect(CurrentClip, rect);
        if (_clipDepth + 1 == _clips.Length)
        {
            Array.Resize(ref _clips, _clips.Length * 2);
        }
        _clips[++_clipDepth] = clip;
        ref DrawCommand command = ref Next();
        command.Kind = DrawCommandKind.PushClip;
        command.Clip = clip;
    }

    /// <summary>Ends the innermost clip rectangle pushed with <see cref="PushClip"/>.</summary>
    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip was called without a matching PushClip.");
        }
        _clipDepth--;
        Next().Kind = DrawCommandKind.PopClip;
    }

    void ThrowIfNotReset()
    {
        if (Width == 0)
        {
            throw new InvalidOperationException("Call Reset with the screen size before adding commands.");
        }
    }

    ref DrawCommand Next()
    {
        if (_count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }
        return ref _commands[_count++];
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X);
        float y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        float y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>True when <paramref name="quad"/> hides every pixel of the screen: opaque and an upright box over all of it.</summary>
    bool CoversScreen(in Quad quad)
    {
        if (quad.Tint.A < 1f || quad.Texture is { IsOpaque: false })
        {
            return false;
        }
        bool box = (quad.P0.X == quad.P1.X && quad.P2.X == quad.P3.X && quad.P0.Y == quad.P3.Y && quad.P1.Y == quad.P2.Y)
            || (quad.P0.Y == quad.P1.Y && quad.P2.Y == quad.P3.Y && quad.P0.X == quad.P3.X && quad.P1.X == quad.P2.X);
        if (!box)
        {
            return false;
        }
        Vector2 min = Vector2.Min(quad.P0, quad.P2);
        Vector2 max = Vector2.Max(quad.P0, quad.P2);
        return min.X <= 0f && min.Y <= 0f && max.X >= Width && max.Y >= Height;
    }

    static bool Overlaps(in Quad quad, Rect clip)
    {
        Vector2 min = Vector2.Min(Vector2.Min(quad.P0, quad.P1), Vector2.Min(quad.P2, quad.P3));
        Vector2 max = Vector2.Max(Vector2.Max(quad.P0, quad.P1), Vector2.Max(quad.P2, quad.P3));
        return max.X > clip.X && max.Y > clip.Y && min.X < clip.X + clip.Width && min.Y < clip.Y + clip.Height;
    }
}
