using System.Numerics;
using SkiaSharp;

namespace Orvex.Rendering;

/// <summary>
/// Draws a <see cref="DrawList"/> into a bitmap on the CPU with SkiaSharp, at any scale: headless runs,
/// tests and screen captures see exactly the quads a window shows. Texture copies are kept between
/// frames and made again only when a texture's pixels change. Not thread-safe; dispose it to free the
/// native images.
/// </summary>
public sealed class SoftwareRenderer : IDisposable
{
    const int BatchQuads = 256;

    readonly TextureCache _textures = new();
    readonly SKPoint[] _positions = new SKPoint[BatchQuads * 4];
    readonly SKPoint[] _texels = new SKPoint[BatchQuads * 4];
    readonly SKColor[] _colors = new SKColor[BatchQuads * 4];
    readonly ushort[] _indices = QuadIndices();
    // White, so that the vertex colours alone decide solid fills.
    readonly SKPaint _paint = new() { IsAntialias = false, BlendMode = SKBlendMode.SrcOver, Color = SKColors.White };
    Texture2D? _batchTexture;
    int _batchCount;
    bool _disposed;

    /// <summary>The colour the bitmap is cleared to before drawing; opaque black by default.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Number of textures whose pixels are currently held.</summary>
    public int CachedTextureCount => _textures.Count;

    /// <summary>Number of times texture pixels have been copied in, for checking that unchanged textures are not copied again.</summary>
    public int TextureUploads => _textures.Uploads;

    /// <summary>
    /// Draws <paramref name="list"/> into a new bitmap of the list's size times <paramref name="scale"/>
    /// (rounded to whole pixels). The caller owns and disposes the bitmap.
    /// </summary>
    public SKBitmap Render(DrawList list, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(list);
        CheckScale(scale);
        var bitmap = new SKBitmap(new SKImageInfo(SizeAt(list.Width, scale), SizeAt(list.Height, scale), SKColorType.Rgba8888, SKAlphaType.Premul));
        try
        {
            Render(list, bitmap, scale);
        }
        catch
        {
            bitmap.Dispose();
            throw;
        }
        return bitmap;
    }

    /// <summary>Draws <paramref name="list"/> into <paramref name="target"/>, scaling list coordinates by <paramref name="scale"/>.</summary>
    public void Render(DrawList list, SKBitmap target, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(target);
        ObjectDisposedException.ThrowIf(_disposed, this);
        CheckScale(scale);
        using var canvas = new SKCanvas(target);
        canvas.Clear(ToSk(ClearColor));
        canvas.Scale(scale);
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly DrawCommand command = ref commands[i];
            switch (command.Kind)
            {
                case DrawCommandKind.Quad:
                    Add(canvas, command.Quad);
                    break;
                case DrawCommandKind.PushClip:
                    Flush(canvas);
                    canvas.Save();
                    Rect clip = command.Clip;
                    canvas.ClipRect(new SKRect(clip.X, clip.Y, clip.X + clip.Width, clip.Y + clip.Height), SKClipOperation.Intersect, antialias: false);
                    break;
                case DrawCommandKind.PopClip:
                    Flush(canvas);
                    canvas.Restore();
                    break;
            }
        }
        Flush(canvas);
        canvas.Flush();
        _textures.EndFrame();
    }

    /// <summary>Draws <paramref name="list"/> at <paramref name="scale"/> and returns the picture as PNG file bytes.</summary>
    public byte[] RenderPng(DrawList list, float scale = 1f)
    {
        using SKBitmap bitmap = Render(list, scale);
        return EncodePng(bitmap);
    }

    /// <summary>The PNG file bytes of <paramref name="bitmap"/>.</summary>
    public static byte[] EncodePng(SKBitmap bitmap)
    {
        ArgumentNullException.ThrowIfNull(bitmap);
        using SKData data = bitmap.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException($"The {bitmap.Width}x{bitmap.Height} bitmap could not be encoded as PNG.");
        return data.ToArray();
    }

    /// <summary>Frees the copies of textures and the drawing resources.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _textures.Dispose();
        _paint.Dispose();
    }

    void Add(SKCanvas canvas, in Quad quad)
    {
        if (!ReferenceEquals(quad.Texture, _batchTexture) || _batchCount == BatchQuads)
        {
            Flush(canvas);
            _batchTexture = quad.Texture;
        }
        int v = _batchCount * 4;
        _positions[v] = new SKPoint(quad.P0.X, quad.P0.Y);
        _positions[v + 1] = new SKPoint(quad.P1.X, quad.P1.Y);
        _positions[v + 2] = new SKPoint(quad.P2.X, quad.P2.Y);
        _positions[v + 3] = new SKPoint(quad.P3.X, quad.P3.Y);
        SKColor tint = ToSk(quad.Tint);
        _colors[v] = tint;
        _colors[v + 1] = tint;
        _colors[v + 2] = tint;
        _colors[v + 3] = tint;
        if (quad.Texture is { } texture)
        {
            // Texture coordinates count up from the bottom row; the shader samples pixels from the top.
            float w = texture.Width;
            float h = texture.Height;
            _texels[v] = Texel(quad.Uv0, w, h);
            _texels[v + 1] = Texel(quad.Uv1, w, h);
            _texels[v + 2] = Texel(quad.Uv2, w, h);
            _texels[v + 3] = Texel(quad.Uv3, w, h);
        }
        _batchCount++;
    }

    void Flush(SKCanvas canvas)
    {
        if (_batchCount == 0)
        {
            return;
        }
        // Unused slots of the fixed-size batch collapse to a point and draw nothing.
        int used = _batchCount * 4;
        Array.Clear(_positions, used, _positions.Length - used);
        Array.Clear(_texels, used, _texels.Length - used);
        Array.Clear(_colors, used, _colors.Length - used);
        _paint.Shader = _batchTexture is null ? null : _textures.ShaderFor(_batchTexture);
        canvas.DrawVertices(SKVertexMode.Triangles, _positions, _batchTexture is null ? null : _texels, _colors, SKBlendMode.Modulate, _indices, _paint);
        _paint.Shader = null;
        _batchCount = 0;
        _batchTexture = null;
    }

    static SKPoint Texel(Vector2 uv, float width, float height) => new(uv.X * width, (1f - uv.Y) * height);

    static SKColor ToSk(Color c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    static byte Channel(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    static int SizeAt(int size, float scale) => Math.Max(1, (int)MathF.Round(size * scale));

    static void CheckScale(float scale)
    {
        if (!(scale > 0f) || !float.IsFinite(scale))
        {
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "The scale must be a number above 0.");
        }
    }

    static ushort[] QuadIndices()
    {
        var indices = new ushort[BatchQuads * 6];
        for (int q = 0; q < BatchQuads; q++)
        {
            int v = q * 4;
            int i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        return indices;
    }
}
