using SkiaSharp;

namespace Orvex.UI;

/// <summary>
/// Glyph bitmaps for every text, packed into atlas pages (textures of white pixels whose alpha is the
/// glyph coverage). A glyph is rasterised with SkiaSharp the first time it is asked for; a new page is
/// added when the current one is full. Pages change only when glyphs are added, and
/// <see cref="Commit"/> marks the changed ones for upload.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int PageSize = 1024;
    public const int MaxPixelSize = 512;
    const int Padding = 1;

    readonly Dictionary<GlyphKey, AtlasGlyph> _glyphs = new();
    readonly List<Texture2D> _pages = new();
    readonly HashSet<Texture2D> _changed = new(ReferenceEqualityComparer.Instance);
    readonly SKPaint _paint = new() { IsAntialias = true, Color = SKColors.White };
    byte[] _block = [];
    SKBitmap? _scratch;
    int _shelfX;
    int _shelfY;
    int _shelfHeight;

    /// <summary>The atlas all texts share.</summary>
    public static GlyphAtlas Shared { get; } = new();

    /// <summary>Number of pages made so far.</summary>
    public int PageCount => _pages.Count;

    /// <summary>Number of glyphs rasterised so far.</summary>
    public int GlyphCount => _glyphs.Count;

    /// <summary>The atlas entry of a glyph, rasterising it first when it is new.</summary>
    public AtlasGlyph Get(in GlyphKey key)
    {
        if (_glyphs.TryGetValue(key, out AtlasGlyph glyph))
        {
            return glyph;
        }
        glyph = Rasterise(key);
        _glyphs.Add(key, glyph);
        return glyph;
    }

    /// <summary>Marks the pages that received glyphs since the last call as changed, so renderers upload them again.</summary>
    public void Commit()
    {
        foreach (Texture2D page in _changed)
        {
            page.Apply();
        }
        _changed.Clear();
    }

    AtlasGlyph Rasterise(in GlyphKey key)
    {
        using var font = new SKFont(key.Face.Typeface, key.PixelSize) { Hinting = SKFontHinting.Slight, Edging = SKFontEdging.Antialias, Subpixel = false };
        using SKPath? path = font.GetGlyphPath(key.Glyph);
        if (path is null || path.IsEmpty)
        {
            return default;
        }
        if ((key.Style & GlyphStyle.Italic) != 0)
        {
            // Rows run downward here, so leaning the top to the right means moving points left as y grows.
            path.Transform(SKMatrix.CreateSkew(-0.2f, 0f));
        }
        bool bold = (key.Style & GlyphStyle.Bold) != 0;
        float stroke = bold ? MathF.Max(1f, key.PixelSize / 18f) : 0f;
        SKRect bounds = path.Bounds;
        int left = (int)MathF.Floor(bounds.Left - stroke / 2f) - Padding;
        int top = (int)MathF.Floor(bounds.Top - stroke / 2f) - Padding;
        int width = (int)MathF.Ceiling(bounds.Right + stroke / 2f) + Padding - left;
        int height = (int)MathF.Ceiling(bounds.Bottom + stroke / 2f) + Padding - top;
        width = Math.Min(width, PageSize);
        height = Math.Min(height, PageSize);

        SKBitmap scratch = Scratch(width, height);
        using (var canvas = new SKCanvas(scratch))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-left, -top);
            _paint.Style = bold ? SKPaintStyle.StrokeAndFill : SKPaintStyle.Fill;
            _paint.StrokeWidth = stroke;
            canvas.DrawPath(path, _paint);
        }

        (Texture2D page, int x, int y) = Place(width, height);
        WriteCoverage(scratch, page, x, y, width, height);
        var uv = new Rect(
            (float)x / PageSize,
            (float)(PageSize - y - height) / PageSize,
            (float)width / PageSize,
            (float)height / PageSize);
        return new AtlasGlyph(page, uv, left, -top, width, height);
    }

    /// <summary>Finds room for a bitmap on the current shelf, a new shelf or a new page; x and y count from the page's top-left.</summary>
    (Texture2D Page, int X, int Y) Place(int width, int height)
    {
        if (_pages.Count == 0 || _shelfX + width > PageSize)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_pages.Count == 0 || _shelfY + height > PageSize)
        {
            var page = new Texture2D(PageSize, PageSize) { Name = $"Glyph atlas {_pages.Count + 1}" };
            _pages.Add(page);
            _shelfX = 0;
            _shelfY = 0;
            _shelfHeight = 0;
        }
        int x = _shelfX;
        _shelfX += width;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return (_pages[^1], x, _shelfY);
    }

    void WriteCoverage(SKBitmap scratch, Texture2D page, int x, int y, int width, int height)
    {
        int size = width * height * 4;
        if (_block.Length < size)
        {
            _block = new byte[size];
        }
        ReadOnlySpan<byte> coverage = scratch.GetPixelSpan();
        int stride = scratch.RowBytes;
        // The block goes in with its rows bottom first, as textures keep them.
        for (int row = 0; row < height; row++)
        {
            int source = (height - 1 - row) * stride;
            int target = row * width * 4;
            for (int column = 0; column < width; column++)
            {
                _block[target++] = 255;
                _block[target++] = 255;
                _block[target++] = 255;
                _block[target++] = coverage[source + column];
            }
        }
        page.SetPixelData(x, PageSize - y - height, width, height, _block.AsSpan(0, size));
        _changed.Add(page);
    }

    SKBitmap Scratch(int width, int height)
    {
        if (_scratch is null || _scratch.Width < width || _scratch.Height < height)
        {
            int scratchWidth = Math.Max(width, _scratch?.Width ?? 0);
            int scratchHeight = Math.Max(height, _scratch?.Height ?? 0);
            _scratch?.Dispose();
            _scratch = new SKBitmap(new SKImageInfo(scratchWidth, scratchHeight, SKColorType.Alpha8, SKAlphaType.Premul));
        }
        return _scratch;
    }
}
