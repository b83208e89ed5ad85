namespace Orvex;

/// <summary>A set of sprites, usually cut from one shared texture, found by name.</summary>
public sealed class SpriteAtlas : EngineObject, IRestoredAsset
{
    [SerializeField] Sprite[] _sprites = [];
    [NonSerialized] Dictionary<string, Sprite>? _byName;

    SpriteAtlas()
    {
    }

    /// <summary>Creates an atlas of <paramref name="sprites"/>; their names must differ.</summary>
    public SpriteAtlas(string name, IEnumerable<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        Name = name;
        _sprites = sprites.ToArray();
        foreach (Sprite sprite in _sprites)
        {
            if (sprite is null)
            {
                throw new ArgumentException($"The sprite list of the atlas '{name}' holds an empty entry.", nameof(sprites));
            }
        }
        string? problem = BuildIndex();
        if (problem is not null)
        {
            throw new ArgumentException(problem, nameof(sprites));
        }
    }

    /// <summary>Number of sprites in the atlas.</summary>
    public int SpriteCount => _sprites.Length;

    /// <summary>The sprite named <paramref name="name"/>, or null when the atlas has none of that name.</summary>
    public Sprite? GetSprite(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_byName is null)
        {
            BuildIndex();
        }
        return _byName!.GetValueOrDefault(name);
    }

    /// <summary>All sprites of the atlas, in the order they were added.</summary>
    public Sprite[] GetSprites() => (Sprite[])_sprites.Clone();

    void IRestoredAsset.OnRestored()
    {
        if (Array.IndexOf(_sprites, null) >= 0)
        {
            throw new InvalidDataException($"The sprite atlas '{Name}' refers to a sprite that could not be loaded.");
        }
        string? problem = BuildIndex();
        if (problem is not null)
        {
            throw new InvalidDataException(problem);
        }
    }

    string? BuildIndex()
    {
        var byName = new Dictionary<string, Sprite>(_sprites.Length, StringComparer.Ordinal);
        foreach (Sprite sprite in _sprites)
        {
            if (!byName.TryAdd(sprite.Name, sprite))
            {
                return $"The sprite atlas '{Name}' holds two sprites named '{sprite.Name}'.";
            }
        }
        _byName = byName;
        return null;
    }
}
