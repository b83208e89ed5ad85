using SkiaSharp;

namespace Orvex.Rendering;

/// <summary>
/// Skia images of textures, made once per version of a texture's pixels. A texture whose pixels change
/// (<see cref="Texture2D.Apply"/>) is copied again when next drawn; textures that were destroyed or have
/// not been drawn for a while are let go.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    const int UnusedFramesKept = 600;

    readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture2D> _stale = new();
    readonly SKSamplingOptions _sampling = new(SKFilterMode.Linear, SKMipmapMode.None);
    byte[] _flipped = [];
    int _frame;

    /// <summary>Number of textures held.</summary>
    public int Count => _entries.Count;

    /// <summary>Number of times pixels were copied into a new image.</summary>
    public int Uploads { get; private set; }

    /// <summary>The shader that samples <paramref name="texture"/> in its own pixel coordinates (rows from the top).</summary>
    public SKShader ShaderFor(Texture2D texture) => EntryFor(texture).Shader;

    /// <summary>The image of <paramref name="texture"/>'s current pixels (rows from the top).</summary>
    public SKImage ImageFor(Texture2D texture) => EntryFor(texture).Image;

    Entry EntryFor(Texture2D texture)
    {
        if (_entries.TryGetValue(texture, out Entry? entry) && entry.Version == texture.Version)
        {
            entry.LastUsed = _frame;
            return entry;
        }
        if (entry is null)
        {
            entry = new Entry();
            _entries.Add(texture, entry);
        }
        entry.Release();
        entry.Image = Upload(texture);
        entry.Shader = SKShader.CreateImage(entry.Image, SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, _sampling);
        entry.Version = texture.Version;
        entry.LastUsed = _frame;
        Uploads++;
        return entry;
    }

    /// <summary>Ends a frame: lets go of textures that were destroyed or long unused.</summary>
    public void EndFrame()
    {
        _frame++;
        foreach ((Texture2D texture, Entry entry) in _entries)
        {
            if (!texture.IsAlive || _frame - entry.LastUsed > UnusedFramesKept)
            {
                _stale.Add(texture);
            }
        }
        foreach (Texture2D texture in _stale)
        {
            _entries[texture].Release();
            _entries.Remove(texture);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (Entry entry in _entries.Values)
        {
            entry.Release();
        }
        _entries.Clear();
    }

    SKImage Upload(Texture2D texture)
    {
        // Textures keep their rows bottom first; images top first.
        int width = texture.Width;
        int height = texture.Height;
        int row = width * 4;
        if (_flipped.Length < row * height)
        {
            _flipped = new byte[row * height];
        }
        ReadOnlySpan<byte> pixels = texture.GetPixelData();
        for (int y = 0; y < height; y++)
        {
            pixels.Slice((height - 1 - y) * row, row).CopyTo(_flipped.AsSpan(y * row, row));
        }
        // Converted once to the native premultiplied layout, which Skia draws without converting again.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using SKImage straight = SKImage.FromPixelCopy(info, _flipped.AsSpan(0, row * height), row);
        var native = new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
        using var converted = new SKBitmap(native);
        if (!straight.ReadPixels(native, converted.GetPixels(), converted.RowBytes, 0, 0))
        {
            throw new InvalidOperationException($"The pixels of the texture '{texture.Name}' ({width}x{height}) could not be converted for drawing.");
        }
        converted.SetImmutable();
        return SKImage.FromBitmap(converted);
    }

    sealed class Entry
    {
        public int Version;
        public int LastUsed;
        public SKImage Image = null!;
        public SKShader Shader = null!;

        public void Release()
        {
            Shader?.Dispose();
            Image?.Dispose();
        }
    }
}
