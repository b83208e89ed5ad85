using System.Numerics;
using Orvex.Rendering;
using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>
/// Executes draw lists on the graphics device through raylib: textured quads with their tint and texture
/// coordinates, solid quads, and clip rectangles (upright quads are cut to them in their vertices, others drawn
/// under a scissor box, so a clip breaks a batch only where it must), blended by alpha in list order. It shows
/// each frame's list in the window's screen area, and draws lists into an off-screen target for screen
/// capture. Needs an open <see cref="DesktopWindow"/>.
/// </summary>
public sealed class GpuRenderer : IDrawListPresenter, IScreenRasterizer, IDisposable
{
    // GL blend names rlgl does not export.
    const int GlOne = 1;
    const int GlSrcAlpha = 0x0302;
    const int GlOneMinusSrcAlpha = 0x0303;
    const int GlFuncAdd = 0x8006;

    // Even an unchanged picture is shaded again this often, in case the window system lost what it showed.
    const int RefreshFrames = 60;

    readonly GpuTextures _textures = new();
    readonly DrawListRecord _shown = new();
    PixelRect _shownArea;
    int _sinceDrawn;
    readonly Stack<PixelRect> _clips = new();
    RenderTexture2D _target;
    RenderTexture2D _picture;
    uint _runTexture;
    // The list's frame, the clip its quads are drawn in, and the scissor the device applies now.
    PixelRect _bounds;
    PixelRect _clip;
    PixelRect _scissor;
    int _targetHeight;
    bool _disposed;

    internal GpuRenderer()
    {
    }

    /// <summary>The part of the window's framebuffer lists are shown in; the window sets it every frame.</summary>
    internal PixelRect ScreenArea { get; set; }

    /// <summary>Number of texture uploads to the device so far (each texture once per version).</summary>
    public int TextureUploads => _textures.UploadCount;

    /// <summary>Number of times a clip made the device batch end for a new scissor box, over all lists drawn.</summary>
    internal int ScissorChanges { get; private set; }

    /// <summary>Number of textures held on the graphics device.</summary>
    internal int TexturesHeld => _textures.Count;

    /// <summary>The colour of the window around the screen, where the screen's aspect leaves bars.</summary>
    internal static Raylib_cs.Color BarColor => new(16, 16, 16, 255);

    /// <summary>What the last <see cref="Present"/> of the current frame did.</summary>
    internal FramePresent LastPresent { get; private set; }

    /// <summary>Number of frames whose list was drawn into the window.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Number of frames whose list equalled the one on screen, so the window kept its picture.</summary>
    public int FramesSkipped { get; private set; }

    /// <summary>Starts a window frame: nothing is shown in it yet.</summary>
    internal void BeginFrame() => LastPresent = FramePresent.None;

    /// <summary>Makes the next list draw even if it equals the one shown, for example when the window was uncovered.</summary>
    internal void Invalidate() => _shown.Forget();

    /// <summary>
    /// Shows <paramref name="list"/> in the window's screen area, bars around it. The picture is kept in a
    /// target of its own, so a frame shades only the part of it that changed: the pixels of the quads that
    /// differ from the last list (where they were and where they are), or all of it when the list took
    /// another shape. A list that would draw the very picture shown (the same list over unchanged textures
    /// in the same screen area) shades nothing, and the window keeps showing the last frame.
    /// </summary>
    public void Present(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        ObjectDisposedException.ThrowIf(_disposed, this);
        PixelRect area = ScreenArea;
        bool fresh = LastPresent == FramePresent.None && area == _shownArea && _sinceDrawn < RefreshFrames;
        if (fresh && _shown.Matches(list))
        {
            _sinceDrawn++;
            FramesSkipped++;
            // The refresh keeps the shown textures in use; destroyed ones still go on time.
            _textures.EndFrame();
            LastPresent = FramePresent.Skipped;
            return;
        }
        var scale = new Vector2((float)area.Width / list.Width, (float)area.Height / list.Height);
        var whole = new PixelRect(0, 0, area.Width, area.Height);
        RenderTexture2D picture = Picture(area.Width, area.Height);
        PixelRect changed = fresh && _shown.TryFindChange(list, out Rect moved) ? Grown(moved, scale, whole) : whole;
        _sinceDrawn = changed == whole ? 0 : _sinceDrawn + 1;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(picture);
        // The clear and every scissor stay inside the changed part, which is drawn afresh over black.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(changed.X, area.Height - (changed.Y + changed.Height), changed.Width, changed.Height);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        Draw(list, Vector2.Zero, scale, area.Height, changed);
        Raylib.EndTextureMode();
        ShowPicture(area);
        _textures.EndFrame();
        _shown.Record(list);
        _shownArea = area;
        FramesDrawn++;
        LastPresent = FramePresent.Drawn;
    }

    /// <summary>The pixels of the picture that <paramref name="moved"/> (list pixels) touches, a pixel wider all round.</summary>
    static PixelRect Grown(Rect moved, Vector2 scale, PixelRect whole)
    {
        if (moved.Width <= 0f && moved.Height <= 0f)
        {
            return default;
        }
        int x0 = Math.Clamp((int)MathF.Floor(moved.X * scale.X) - 1, 0, whole.Width);
        int y0 = Math.Clamp((int)MathF.Floor(moved.Y * scale.Y) - 1, 0, whole.Height);
        int x1 = Math.Clamp((int)MathF.Ceiling((moved.X + moved.Width) * scale.X) + 1, x0, whole.Width);
        int y1 = Math.Clamp((int)MathF.Ceiling((moved.Y + moved.Height) * scale.Y) + 1, y0, whole.Height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Clears the framebuffer to the bars' colour and copies the picture into the screen area, pixel for pixel.</summary>
    void ShowPicture(PixelRect area)
    {
        int framebufferWidth = Raylib.GetRenderWidth();
        int framebufferHeight = Raylib.GetRenderHeight();
        // Count in framebuffer pixels whatever the window's point scale, so a high-density screen stays sharp.
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        Rlgl.DisableScissorTest();
        Raylib.ClearBackground(BarColor);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, framebufferWidth, framebufferHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DrawRenderBatchActive();
        // A copy: the picture is opaque, so blending would only cost.
        Rlgl.DisableColorBlend();
        Rlgl.SetTexture(_picture.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The target's rows run bottom up: its top row is at texture coordinate 1.
        Vertex(new Vector2(area.X, area.Y), new Vector2(0, 1));
        Vertex(new Vector2(area.X, area.Y + area.Height), new Vector2(0, 0));
        Vertex(new Vector2(area.X + area.Width, area.Y + area.Height), new Vector2(1, 0));
        Vertex(new Vector2(area.X + area.Width, area.Y), new Vector2(1, 1));
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(0);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>The picture the window shows in its screen area, read back from the device.</summary>
    internal ScreenImage ReadPicture() => ReadBack(_picture, _picture.Texture.Width, _picture.Texture.Height);

    RenderTexture2D Picture(int width, int height)
    {
        if (_picture.Id != 0 && _picture.Texture.Width == width && _picture.Texture.Height == height)
        {
            return _picture;
        }
        if (_picture.Id != 0)
        {
            Raylib.UnloadRenderTexture(_picture);
        }
        // A new target holds nothing yet: the next list is drawn whole.
        _shown.Forget();
        _picture = Raylib.LoadRenderTexture(width, height);
        if (_picture.Id == 0)
        {
            throw new InvalidOperationException($"The graphics device could not make the {width}x{height} picture of the screen.");
        }
        return _picture;
    }

    /// <inheritdoc/>
    public ScreenImage Rasterize(DrawList list, int scale)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(scale);
        ObjectDisposedException.ThrowIf(_disposed, this);
        RenderTexture2D target = DrawOffscreen(list, scale);
        return ReadBack(target, target.Texture.Width, target.Texture.Height);
    }

    /// <summary>Draws <paramref name="list"/> over black into the off-screen target, without waiting for the device.</summary>
    internal RenderTexture2D DrawOffscreen(DrawList list, int scale)
    {
        int width = list.Width * scale;
        int height = list.Height * scale;
        RenderTexture2D target = Target(width, height);
        Raylib.BeginTextureMode(target);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        Draw(list, Vector2.Zero, new Vector2(scale), height, new PixelRect(0, 0, width, height));
        Raylib.EndTextureMode();
        return target;
    }

    /// <summary>Frees the device textures and the capture target.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _textures.Dispose();
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
        if (_picture.Id != 0)
        {
            Raylib.UnloadRenderTexture(_picture);
            _picture = default;
        }
    }

    void Draw(DrawList list, Vector2 offset, Vector2 scale, int targetHeight, PixelRect bounds)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        _clips.Clear();
        _bounds = bounds;
        _clip = bounds;
        _targetHeight = targetHeight;
        SetScissor(bounds);

        uint white = Rlgl.GetTextureIdDefault();
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly DrawCommand command = ref commands[i];
            switch (command.Kind)
            {
                case DrawCommandKind.Quad:
                    DrawQuad(in command.Quad, offset, scale, white);
                    break;
                case DrawCommandKind.PushClip:
                    // The scissor follows lazily: quads that fit, or can be cut to fit, keep the batch going.
                    Rect clip = command.Clip;
                    _clips.Push(_clip);
                    _clip = PixelBox(offset.X + clip.X * scale.X, offset.Y + clip.Y * scale.Y, clip.Width * scale.X, clip.Height * scale.Y, bounds);
                    break;
                case DrawCommandKind.PopClip:
                    _clip = _clips.TryPop(out PixelRect outer) ? outer : bounds;
                    break;
            }
        }

        EndRun();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.DisableScissorTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    void DrawQuad(in Quad quad, Vector2 offset, Vector2 scale, uint white)
    {
        Vector2 p0 = offset + quad.P0 * scale;
        Vector2 p1 = offset + quad.P1 * scale;
        Vector2 p2 = offset + quad.P2 * scale;
        Vector2 p3 = offset + quad.P3 * scale;
        Vector2 min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        Vector2 max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        bool cut = false;
        bool scissored = false;
        if (!Inside(min, max, _clip))
        {
            if (IsAffineBox(quad))
            {
                // An upright quad is cut to the clip's whole pixels, which covers the pixels the scissor would.
                min = Vector2.Max(min, new Vector2(_clip.X, _clip.Y));
                max = Vector2.Min(max, new Vector2(_clip.X + _clip.Width, _clip.Y + _clip.Height));
                if (min.X >= max.X || min.Y >= max.Y)
                {
                    return;
                }
                cut = true;
            }
            else
            {
                scissored = true;
                if (_scissor != _clip)
                {
                    ChangeScissor(_clip);
                }
            }
        }
        if (!scissored && !Inside(min, max, _scissor))
        {
            // A quad that fits its clip draws under the widest scissor, so the next ones need no change either.
            ChangeScissor(_bounds);
        }

        uint texture = quad.Texture is { } t ? _textures.Get(t) : white;
        // Quads of one texture in a row share a run; rlgl starts a new draw call only when the texture changes.
        if (texture != _runTexture)
        {
            EndRun();
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            _runTexture = texture;
        }
        Color tint = quad.Tint;
        Rlgl.Color4ub(Byte(tint.R), Byte(tint.G), Byte(tint.B), Byte(tint.A));
        if (cut)
        {
            CutVertices(quad, p0, p1, p3, min, max);
            return;
        }
        Vertex(p0, quad.Uv0);
        Vertex(p1, quad.Uv1);
        Vertex(p2, quad.Uv2);
        Vertex(p3, quad.Uv3);
    }

    /// <summary>
    /// The corners of the box from <paramref name="min"/> to <paramref name="max"/>, with texture coordinates
    /// from the quad's own linear mapping of position to texture.
    /// </summary>
    static void CutVertices(in Quad quad, Vector2 p0, Vector2 p1, Vector2 p3, Vector2 min, Vector2 max)
    {
        Vector2 along1 = p1 - p0;
        Vector2 along3 = p3 - p0;
        float length1 = along1.LengthSquared();
        float length3 = along3.LengthSquared();
        Vector2 uv0 = quad.Uv0;
        Vector2 du1 = quad.Uv1 - uv0;
        Vector2 du3 = quad.Uv3 - uv0;
        Vector2 Uv(Vector2 p)
        {
            Vector2 d = p - p0;
            return uv0 + du1 * (Vector2.Dot(d, along1) / length1) + du3 * (Vector2.Dot(d, along3) / length3);
        }
        Vector2 lowerLeft = new(min.X, max.Y);
        Vector2 upperRight = new(max.X, min.Y);
        Vertex(min, Uv(min));
        Vertex(lowerLeft, Uv(lowerLeft));
        Vertex(max, Uv(max));
        Vertex(upperRight, Uv(upperRight));
    }

    /// <summary>
    /// True when the quad is an upright box with a non-zero area whose texture coordinates change linearly
    /// with position (a parallelogram in the texture), so cutting it keeps every pixel's texel.
    /// </summary>
    static bool IsAffineBox(in Quad quad)
    {
        bool upFirst = quad.P0.X == quad.P1.X && quad.P2.X == quad.P3.X && quad.P0.Y == quad.P3.Y && quad.P1.Y == quad.P2.Y;
        bool sideFirst = quad.P0.Y == quad.P1.Y && quad.P2.Y == quad.P3.Y && quad.P0.X == quad.P3.X && quad.P1.X == quad.P2.X;
        if (!(upFirst || sideFirst) || quad.P0.X == quad.P2.X || quad.P0.Y == quad.P2.Y)
        {
            return false;
        }
        Vector2 skew = quad.Uv0 + quad.Uv2 - quad.Uv1 - quad.Uv3;
        return MathF.Abs(skew.X) < 1e-6f && MathF.Abs(skew.Y) < 1e-6f;
    }

    static bool Inside(Vector2 min, Vector2 max, PixelRect box) =>
        min.X >= box.X && min.Y >= box.Y && max.X <= box.X + box.Width && max.Y <= box.Y + box.Height;

    void ChangeScissor(PixelRect box)
    {
        ScissorChanges++;
        EndRun();
        Rlgl.DrawRenderBatchActive();
        SetScissor(box);
    }

    void SetScissor(PixelRect box)
    {
        _scissor = box;
        Scissor(box, _targetHeight);
    }

    void EndRun()
    {
        if (_runTexture != 0)
        {
            Rlgl.End();
            _runTexture = 0;
        }
    }

    static void Vertex(Vector2 position, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    static void Scissor(PixelRect box, int targetHeight)
    {
        Rlgl.EnableScissorTest();
        // GL counts scissor rows up from the bottom of the target.
        Rlgl.Scissor(box.X, targetHeight - (box.Y + box.Height), box.Width, box.Height);
    }

    /// <summary>The pixels whose centres lie inside the rectangle, kept within <paramref name="bounds"/>.</summary>
    static PixelRect PixelBox(float x, float y, float width, float height, PixelRect bounds)
    {
        int x0 = Math.Clamp((int)MathF.Round(x), bounds.X, bounds.X + bounds.Width);
        int y0 = Math.Clamp((int)MathF.Round(y), bounds.Y, bounds.Y + bounds.Height);
        int x1 = Math.Clamp((int)MathF.Round(x + width), x0, bounds.X + bounds.Width);
        int y1 = Math.Clamp((int)MathF.Round(y + height), y0, bounds.Y + bounds.Height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    static byte Byte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    RenderTexture2D Target(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return _target;
        }
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }
        _target = Raylib.LoadRenderTexture(width, height);
        if (_target.Id == 0)
        {
            throw new InvalidOperationException($"The graphics device could not make a {width}x{height} capture target.");
        }
        return _target;
    }

    static unsafe ScreenImage ReadBack(RenderTexture2D target, int width, int height)
    {
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (image.Data is null || image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                throw new InvalidOperationException($"The {width}x{height} capture could not be read back from the graphics device.");
            }
            byte[] rgba = new byte[width * height * 4];
            int row = width * 4;
            var source = new ReadOnlySpan<byte>(image.Data, rgba.Length);
            // The target's rows come back bottom first; the image wants the top first.
            for (int y = 0; y < height; y++)
            {
                source.Slice((height - 1 - y) * row, row).CopyTo(rgba.AsSpan(y * row, row));
            }
            return new ScreenImage(width, height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
