using Orvex;
using YamlDotNet.RepresentationModel;

namespace Zorbit.Pack;

/// <summary>
/// Resolves <c>!asset</c> references while bundles are built: the referenced asset's bundle (built earlier
/// in this pack, or kept from the last one) is loaded with its dependencies, and the object is taken from
/// it, so the bundle being written refers to it where it lives. When the pack runs beside a game that holds
/// a referenced bundle, the game's copy is used (and left loaded); when this pack changed that bundle, a sprite
/// is checked against the atlas source as it is now.
/// </summary>
internal sealed class BundleReferences : IAssetResolver, IDisposable
{
    readonly IReadOnlyDictionary<string, AssetPlan> _plans;
    readonly Dictionary<string, AssetPlan> _byBundle;
    readonly Func<AssetPlan, byte[]> _bytes;
    readonly Func<SourceFile, IReadOnlyCollection<string>> _spritesOf;
    readonly Dictionary<AssetPlan, AssetBundle> _loaded = new();
    readonly HashSet<AssetPlan> _heldEarlier = new();

    /// <param name="plans">Every asset by path.</param>
    /// <param name="bytes">The bundle of an asset, built now when it is not at hand.</param>
    /// <param name="spritesOf">The sprite names an atlas source declares.</param>
    public BundleReferences(IReadOnlyDictionary<string, AssetPlan> plans, Func<AssetPlan, byte[]> bytes, Func<SourceFile, IReadOnlyCollection<string>> spritesOf)
    {
        _spritesOf = spritesOf;
        _plans = plans;
        _byBundle = new Dictionary<string, AssetPlan>(StringComparer.Ordinal);
        // Of two assets whose bundle names clash the one refused is failed; the other keeps the name.
        foreach (AssetPlan plan in plans.Values.OrderBy(static p => p.Failed))
        {
            _byBundle.TryAdd(plan.BundleName, plan);
        }
        _bytes = bytes;
    }

    public EngineObject Resolve(string file, YamlNode at, string path, string? part, Type wanted)
    {
        if (!_plans.TryGetValue(path, out AssetPlan? plan))
        {
            throw Yaml.Fault(file, at, $"{References.AssetTag} {path}: there is no asset '{path}' in the product folder");
        }
        if (plan.Source.Path == file)
        {
            throw Yaml.Fault(file, at, $"{References.AssetTag} {path}: an asset cannot refer to itself");
        }
        SourceKind kind = plan.Source.Kind;
        if (kind == SourceKind.Scene)
        {
            throw Yaml.Fault(file, at, $"{References.AssetTag} {path}: scenes are loaded by name, not referred to");
        }
        if (part is not null && kind != SourceKind.Atlas)
        {
            throw Yaml.Fault(file, at, $"{References.AssetTag} {path}#{part}: only sprite atlases have parts (#sprite)");
        }
        AssetBundle bundle = Load(plan, file, at);
        string name = plan.Source.AssetName;
        EngineObject? found;
        using (var console = new ConsoleCapture())
        {
            if (part is not null && _heldEarlier.Contains(plan))
            {
                // The game's copy stands in for references only; the sprites are the ones the source declares now.
                IReadOnlyCollection<string> declared = _spritesOf(plan.Source);
                if (!declared.Contains(part))
                {
                    throw Yaml.Fault(file, at, $"the atlas '{path}' has no sprite '{part}'; its sprites are {string.Join(", ", declared)}");
                }
                found = bundle.LoadAsset<SpriteAtlas>(name)?.GetSprite(part)
                    ?? throw Yaml.Fault(file, at, $"the sprite '{part}' is new in the atlas '{path}' while the running game holds the atlas's earlier version, so it cannot be referred to yet; pack again after the game has stopped");
            }
            else if (part is not null)
            {
                SpriteAtlas? atlas = bundle.LoadAsset<SpriteAtlas>(name);
                found = atlas?.GetSprite(part)
                    ?? throw Yaml.Fault(file, at, $"the atlas '{path}' has no sprite '{part}'; its sprites are {string.Join(", ", atlas?.GetSprites().Select(static s => s.Name) ?? [])}");
            }
            else
            {
                found = bundle.LoadAsset(name, typeof(EngineObject)) is { } first && wanted.IsInstanceOfType(first) ? first : bundle.LoadAsset(name, wanted);
            }
            if (console.Any)
            {
                throw Yaml.Fault(file, at, $"the bundle of '{path}' does not load back: {console.Messages}");
            }
        }
        if (found is null || !wanted.IsInstanceOfType(found))
        {
            throw Yaml.Fault(file, at, $"{References.AssetTag} {path}{(part is null ? "" : "#" + part)} is {Describe(kind)}; the field takes a {wanted.FullName}");
        }
        return found;
    }

    /// <summary>Unloads every bundle loaded for references, with the objects taken from them.</summary>
    public void Dispose()
    {
        foreach (AssetBundle bundle in _loaded.Values.Reverse())
        {
            bundle.Unload(true);
        }
        _loaded.Clear();
    }

    AssetBundle Load(AssetPlan plan, string file, YamlNode at)
    {
        if (_loaded.TryGetValue(plan, out AssetBundle? loaded))
        {
            return loaded;
        }
        foreach (string dependency in plan.Dependencies)
        {
            if (_byBundle.TryGetValue(dependency, out AssetPlan? needed))
            {
                Load(needed, file, at);
            }
        }
        if (AssetBundle.GetLoadedAssetBundle(plan.BundleName) is { } held)
        {
            // Packing while the game runs: the game's copy is left loaded and stands in for the packed one.
            // References name the bundle and the asset, so an earlier version serves as long as the asset is in both.
            if (plan.Built)
            {
                _heldEarlier.Add(plan);
            }
            return held;
        }
        byte[] bytes = _bytes(plan);
        using var console = new ConsoleCapture();
        AssetBundle? bundle = AssetBundle.LoadFromMemory(bytes);
        if (bundle is null)
        {
            throw Yaml.Fault(file, at, $"the bundle of '{plan.Source.Path}' does not load back: {console.Messages}");
        }
        _loaded[plan] = bundle;
        return bundle;
    }

    static string Describe(SourceKind kind) => kind switch
    {
        SourceKind.Image => "an image (an Orvex.Texture2D and an Orvex.Sprite)",
        SourceKind.Atlas => "a sprite atlas (an Orvex.SpriteAtlas; name one of its sprites with #name)",
        SourceKind.Template => "a template (an Orvex.SceneObject)",
        SourceKind.Font => "a font (an Orvex.Font)",
        SourceKind.Shader => "a shader (an Orvex.Shader)",
        SourceKind.Material => "a material record",
        SourceKind.Audio => "a sound (an Orvex.AudioClip)",
        _ => "a text (an Orvex.TextAsset)",
    };
}
