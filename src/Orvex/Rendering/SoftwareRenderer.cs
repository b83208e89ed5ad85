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
    readonly Batch[] _batches = new Batch[BitOperations.Log2(BatchQuads) + 1];
    // White, so that the vertex colours alone decide solid fills.
    readonly SKPaint _paint = new() { IsAntialias = false, BlendMode = SKBlendMode.SrcOver, Color = SKColors.White };
    readonly SKPaint _rectPaint = new() { IsAntialias = false, BlendMode = SKBlendMode.SrcOver };
    readonly SKPaint _imagePaint = new() { IsAntialias = false, BlendMode = SKBlendMode.SrcOver };
    readonly SKSamplingOptions _sampling = new(SKFilterMode.Linear, SKMipmapMode.None);
    readonly TintFilters _tints = new();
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
    /// (rounded to whole pixels), in the platform's native colour type. The caller owns and disposes the bitmap.
    /// </summary>
    public SKBitmap Render(DrawList list, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(list);
        CheckScale(scale);
        var bitmap = new SKBitmap(new SKImageInfo(SizeAt(list.Width, scale), SizeAt(list.Height, scale), SKImageInfo.PlatformColorType, SKAlphaType.Premul));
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

    /// <summary>
    /// Draws <paramref name="list"/> into <paramref name="target"/>, scaling list coordinates by
    /// <paramref name="scale"/>. Targets in the platform's native colour type
    /// (<see cref="SKImageInfo.PlatformColorType"/>) draw fastest.
    /// </summary>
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
                    Draw(canvas, command.Quad);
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
        _tints.Dispose();
        _paint.Dispose();
        _rectPaint.Dispose();
        _imagePaint.Dispose();
    }

    /// <summary>
    /// Draws upright rectangles straight away, which Skia fills far faster than triangles; other shapes
    /// (turned, flipped, partly filled) go into a triangle batch.
    /// </summary>
    void Draw(SKCanvas canvas, in Quad quad)
    {
        Texture2D? texture = quad.Texture;
        if (!IsUpright(quad, texture, out SKRect target, out SKRect source))
        {
            Add(canvas, quad);
            return;
        }
        Flush(canvas);
        SKColor tint = ToSk(quad.Tint);
        if (texture is null)
        {
            _rectPaint.Color = tint;
            canvas.DrawRect(target, _rectPaint);
            return;
        }
        _imagePaint.Color = new SKColor(255, 255, 255, tint.Alpha);
        _imagePaint.ColorFilter = tint.Red == 255 && tint.Green == 255 && tint.Blue == 255 ? null : _tints.For(tint);
        canvas.DrawImage(_textures.ImageFor(texture), source, target, _sampling, _imagePaint);
    }

    /// <summary>
    /// True when the quad is an axis-aligned rectangle showing an axis-aligned part of its texture the
    /// same way up; gives the rectangle on screen and in texture pixels.
    /// </summary>
    static bool IsUpright(in Quad quad, Texture2D? texture, out SKRect target, out SKRect source)
    {
        target = default;
        source = default;
        bool edgesUp = IsBox(quad.P0, quad.P1, quad.P2, quad.P3, out bool upFirst);
        if (!edgesUp || quad.P0.X == quad.P2.X || quad.P0.Y == quad.P2.Y)
        {
            return false;
        }
        target = new SKRect(MathF.Min(quad.P0.X, quad.P2.X), MathF.Min(quad.P0.Y, quad.P2.Y), MathF.Max(quad.P0.X, quad.P2.X), MathF.Max(quad.P0.Y, quad.P2.Y));
        if (texture is null)
        {
            return true;
        }
        float w = texture.Width;
        float h = texture.Height;
        Vector2 t0 = new(quad.Uv0.X * w, (1f - quad.Uv0.Y) * h);
        Vector2 t1 = new(quad.Uv1.X * w, (1f - quad.Uv1.Y) * h);
        Vector2 t2 = new(quad.Uv2.X * w, (1f - quad.Uv2.Y) * h);
        Vector2 t3 = new(quad.Uv3.X * w, (1f - quad.Uv3.Y) * h);
        if (!IsBox(t0, t1, t2, t3, out bool uvUpFirst) || uvUpFirst != upFirst
            || MathF.Sign(quad.P2.X - quad.P0.X) != MathF.Sign(t2.X - t0.X) || MathF.Sign(quad.P2.Y - quad.P0.Y) != MathF.Sign(t2.Y - t0.Y))
        {
            return false;
        }
        source = new SKRect(MathF.Min(t0.X, t2.X), MathF.Min(t0.Y, t2.Y), MathF.Max(t0.X, t2.X), MathF.Max(t0.Y, t2.Y));
        return true;
    }

    /// <summary>True when four corners in order form an axis-aligned box; <paramref name="upFirst"/> tells whether the first edge is vertical.</summary>
    static bool IsBox(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out bool upFirst)
    {
        upFirst = a.X == b.X && c.X == d.X && a.Y == d.Y && b.Y == c.Y;
        return upFirst || (a.Y == b.Y && c.Y == d.Y && a.X == d.X && b.X == c.X);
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
        // Skia takes whole arrays, so the quads go into the smallest power-of-two batch that holds them;
        // its unused slots collapse to a point and draw nothing.
        int sizeClass = BitOperations.Log2(BitOperations.RoundUpToPowerOf2((uint)_batchCount));
        Batch batch = _batches[sizeClass] ??= new Batch(1 << sizeClass);
        int used = _batchCount * 4;
        Array.Copy(_positions, batch.Positions, used);
        Array.Copy(_colors, batch.Colors, used);
        Array.Clear(batch.Positions, used, batch.Positions.Length - used);
        Array.Clear(batch.Colors, used, batch.Colors.Length - used);
        SKPoint[]? texels = null;
        if (_batchTexture is not null)
        {
            Array.Copy(_texels, batch.Texels, used);
            Array.Clear(batch.Texels, used, batch.Texels.Length - used);
            texels = batch.Texels;
            _paint.Shader = _textures.ShaderFor(_batchTexture);
        }
        canvas.DrawVertices(SKVertexMode.Triangles, batch.Positions, texels, batch.Colors, SKBlendMode.Modulate, batch.Indices, _paint);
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

    /// <summary>Vertex arrays for a fixed number of quads, drawn as two triangles each.</summary>
    sealed class Batch
    {
        public readonly SKPoint[] Positions;
        public readonly SKPoint[] Texels;
        public readonly SKColor[] Colors;
        public readonly ushort[] Indices;

        public Batch(int quads)
        {
            Positions = new SKPoint[quads * 4];
            Texels = new SKPoint[quads * 4];
            Colors = new SKColor[quads * 4];
            Indices = new ushort[quads * 6];
            for (int q = 0; q < quads; q++)
            {
                int v = q * 4;
                int i = q * 6;
                Indices[i] = (ushort)v;
                Indices[i + 1] = (ushort)(v + 1);
                Indices[i + 2] = (ushort)(v + 2);
                Indices[i + 3] = (ushort)v;
                Indices[i + 4] = (ushort)(v + 2);
                Indices[i + 5] = (ushort)(v + 3);
            }
        }
    }
}
