using SkiaSharp;

namespace Orvex.UI;

/// <summary>
/// Glyph bitmaps for every text, packed into atlas pages: outline glyphs as white pixels whose alpha is
/// the glyph coverage (so the text's colour tints them), glyphs of colour fonts (emoji) in their own
/// colours, on the same pages. A glyph is rasterised with SkiaSharp the first time it is asked for; a new page is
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
    SKBitmap? _colorScratch;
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
        if (key.Face.IsColor)
        {
            return RasteriseInColor(key, font);
        }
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

    /// <summary>Draws a glyph of a colour font as the font paints it (layers, gradients, bitmaps); glyphs that come out plain white stay tintable.</summary>
    AtlasGlyph RasteriseInColor(in GlyphKey key, SKFont font)
    {
        Span<ushort> glyphs = [key.Glyph];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        font.GetGlyphWidths(glyphs, widths, bounds, null);
        SKRect box = bounds[0];
        if (box.IsEmpty)
        {
            SKFontMetrics metrics = font.Metrics;
            box = new SKRect(0f, metrics.Ascent, widths[0], metrics.Descent);
        }
        if (box.IsEmpty)
        {
            return default;
        }
        int left = (int)MathF.Floor(box.Left) - Padding;
        int top = (int)MathF.Floor(box.Top) - Padding;
        int width = Math.Min((int)MathF.Ceiling(box.Right) + Padding - left, PageSize);
        int height = Math.Min((int)MathF.Ceiling(box.Bottom) + Padding - top, PageSize);
        if (_colorScratch is null || _colorScratch.Width < width || _colorScratch.Height < height)
        {
            int scratchWidth = Math.Max(width, _colorScratch?.Width ?? 0);
            int scratchHeight = Math.Max(height, _colorScratch?.Height ?? 0);
            _colorScratch?.Dispose();
            _colorScratch = new SKBitmap(new SKImageInfo(scratchWidth, scratchHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        }
        using (var canvas = new SKCanvas(_colorScratch))
        using (var builder = new SKTextBlobBuilder())
        {
            canvas.Clear(SKColors.Transparent);
            builder.AddRun(glyphs, font, new SKPoint(-left, -top));
            using SKTextBlob? blob = builder.Build();
            if (blob is not null)
            {
                _paint.Style = SKPaintStyle.Fill;
                canvas.DrawText(blob, 0f, 0f, _paint);
            }
        }
        int size = width * height * 4;
        if (_block.Length < size)
        {
            _block = new byte[size];
        }
        ReadOnlySpan<byte> pixels = _colorScratch.GetPixelSpan();
        int stride = _colorScratch.RowBytes;
        bool colored = false;
        bool inked = false;
        for (int row = 0; row < height; row++)
        {
            int source = (height - 1 - row) * stride;
            int target = row * width * 4;
            for (int column = 0; column < width; column++, source += 4, target += 4)
            {
                byte a = pixels[source + 3];
                if (a == 0)
                {
                    _block[target] = _block[target + 1] = _block[target + 2] = 255;
                    _block[target + 3] = 0;
                    continue;
                }
                inked = true;
                for (int channel = 0; channel < 3; channel++)
                {
                    byte premultiplied = pixels[source + channel];
                    colored |= premultiplied != a;
                    _block[target + channel] = (byte)Math.Min(255, (premultiplied * 255 + a / 2) / a);
                }
                _block[target + 3] = a;
            }
        }
        if (!inked)
        {
            return default;
        }
        (Texture2D page, int x, int y) = Place(width, height);
        page.SetPixelData(x, PageSize - y - height, width, height, _block.AsSpan(0, size));
        _changed.Add(page);
        var uv = new Rect((float)x / PageSize, (float)(PageSize - y - height) / PageSize, (float)width / PageSize, (float)height / PageSize);
        return new AtlasGlyph(page, uv, left, -top, width, height, colored);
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
