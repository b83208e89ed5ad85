using System.Numerics;
using Orvex.Rendering;
using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>
/// Executes draw lists on the graphics device through raylib: textured quads with their tint and texture
/// coordinates, solid quads, and clip rectangles as scissor boxes, blended by alpha in list order. It shows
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

    readonly GpuTextures _textures = new();
    readonly Stack<PixelRect> _clips = new();
    RenderTexture2D _target;
    uint _runTexture;
    bool _disposed;

    internal GpuRenderer()
    {
    }

    /// <summary>The part of the window's framebuffer lists are shown in; the window sets it every frame.</summary>
    internal PixelRect ScreenArea { get; set; }

    /// <summary>Number of texture uploads to the device so far (each texture once per version).</summary>
    public int TextureUploads => _textures.UploadCount;

    /// <summary>Number of textures held on the graphics device.</summary>
    internal int TexturesHeld => _textures.Count;

    /// <inheritdoc/>
    public void Present(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        ObjectDisposedException.ThrowIf(_disposed, this);
        int framebufferWidth = Raylib.GetRenderWidth();
        int framebufferHeight = Raylib.GetRenderHeight();
        PixelRect area = ScreenArea;

        // Count in framebuffer pixels whatever the window's point scale, so a high-density screen stays sharp.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, framebufferWidth, framebufferHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();

        Draw(list, new Vector2(area.X, area.Y), new Vector2((float)area.Width / list.Width, (float)area.Height / list.Height), framebufferHeight, area);

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        _textures.EndFrame();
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
    }

    void Draw(DrawList list, Vector2 offset, Vector2 scale, int targetHeight, PixelRect bounds)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        _clips.Clear();
        Scissor(bounds, targetHeight);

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
                    EndRun();
                    Rect clip = command.Clip;
                    var box = PixelBox(offset.X + clip.X * scale.X, offset.Y + clip.Y * scale.Y, clip.Width * scale.X, clip.Height * scale.Y, bounds);
                    _clips.Push(box);
                    Rlgl.DrawRenderBatchActive();
                    Scissor(box, targetHeight);
                    break;
                case DrawCommandKind.PopClip:
                    EndRun();
                    _clips.TryPop(out _);
                    Rlgl.DrawRenderBatchActive();
                    Scissor(_clips.TryPeek(out PixelRect outer) ? outer : bounds, targetHeight);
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
        Vertex(quad.P0, quad.Uv0, offset, scale);
        Vertex(quad.P1, quad.Uv1, offset, scale);
        Vertex(quad.P2, quad.Uv2, offset, scale);
        Vertex(quad.P3, quad.Uv3, offset, scale);
    }

    void EndRun()
    {
        if (_runTexture != 0)
        {
            Rlgl.End();
            _runTexture = 0;
        }
    }

    static void Vertex(Vector2 position, Vector2 uv, Vector2 offset, Vector2 scale)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(offset.X + position.X * scale.X, offset.Y + position.Y * scale.Y);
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
