using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>
/// The graphics device's copies of the engine's textures. A texture is uploaded when first drawn and again
/// only when its <see cref="Texture2D.Version"/> changed; copies of destroyed textures no longer drawn,
/// and of textures not drawn for a while, are freed.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    // GL names rlgl does not export.
    const int TextureMagFilter = 0x2800;
    const int TextureMinFilter = 0x2801;
    const int TextureWrapS = 0x2802;
    const int TextureWrapT = 0x2803;
    const int FilterLinear = 0x2601;
    const int WrapClampToEdge = 0x812F;

    /// <summary>Frames a texture may go undrawn before its copy is freed.</summary>
    const int IdleFrames = 600;

    sealed class Copy
    {
        public uint Id;
        public int Version;
        public int Width;
        public int Height;
        public long LastUsed;
    }

    readonly Dictionary<Texture2D, Copy> _copies = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture2D> _stale = new();
    long _frame;

    /// <summary>How many times pixels were sent to the device, for tests and diagnostics.</summary>
    public int UploadCount { get; private set; }

    /// <summary>Number of textures held on the device.</summary>
    public int Count => _copies.Count;

    /// <summary>The device texture showing <paramref name="texture"/> as it is now.</summary>
    public uint Get(Texture2D texture)
    {
        if (_copies.TryGetValue(texture, out Copy? copy))
        {
            if (copy.Version != texture.Version)
            {
                Refresh(texture, copy);
            }
        }
        else
        {
            copy = new Copy { Id = Upload(texture) };
            copy.Version = texture.Version;
            copy.Width = texture.Width;
            copy.Height = texture.Height;
            _copies.Add(texture, copy);
        }
        copy.LastUsed = _frame;
        return copy.Id;
    }

    /// <summary>Ends a frame: frees the copies of textures destroyed or long undrawn.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }
        foreach ((Texture2D texture, Copy copy) in _copies)
        {
            // A destroyed texture still drawn keeps its copy until the frames stop drawing it.
            if (_frame - copy.LastUsed > (texture.IsAlive ? IdleFrames : 1))
            {
                _stale.Add(texture);
            }
        }
        foreach (Texture2D texture in _stale)
        {
            Rlgl.UnloadTexture(_copies[texture].Id);
            _copies.Remove(texture);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (Copy copy in _copies.Values)
        {
            Rlgl.UnloadTexture(copy.Id);
        }
        _copies.Clear();
    }

    void Refresh(Texture2D texture, Copy copy)
    {
        if (copy.Width == texture.Width && copy.Height == texture.Height)
        {
            unsafe
            {
                fixed (byte* pixels = texture.GetPixelData())
                {
                    Rlgl.UpdateTexture(copy.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
                }
            }
            UploadCount++;
        }
        else
        {
            Rlgl.UnloadTexture(copy.Id);
            copy.Id = Upload(texture);
            copy.Width = texture.Width;
            copy.Height = texture.Height;
        }
        copy.Version = texture.Version;
    }

    uint Upload(Texture2D texture)
    {
        uint id;
        unsafe
        {
            // Rows go up from the bottom in both the engine and GL, so texture coordinates carry over as they are.
            fixed (byte* pixels = texture.GetPixelData())
            {
                id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            }
        }
        if (id == 0)
        {
            throw new InvalidOperationException($"The graphics device refused the {texture.Width}x{texture.Height} texture '{texture.Name}'.");
        }
        Rlgl.TextureParameters(id, TextureMinFilter, FilterLinear);
        Rlgl.TextureParameters(id, TextureMagFilter, FilterLinear);
        Rlgl.TextureParameters(id, TextureWrapS, WrapClampToEdge);
        Rlgl.TextureParameters(id, TextureWrapT, WrapClampToEdge);
        UploadCount++;
        return id;
    }
}
