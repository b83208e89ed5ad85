using System.Reflection;

namespace Orvex;

/// <summary>
/// The classes a bundle may create, by the type name its table stores: the engine's asset classes,
/// templates, scenes, and data-asset classes registered with the running engine's <see cref="TypeRegistry"/>.
/// No other class is ever created from bundle bytes.
/// </summary>
internal static class AssetTypes
{
    public const string TemplateTypeName = "Orvex.SceneObject";
    public const string SceneTypeName = "Orvex.SceneDescription";

    static readonly Dictionary<string, Type> s_engine = new[]
    {
        typeof(TextAsset), typeof(Texture2D), typeof(Sprite), typeof(SpriteAtlas), typeof(Font),
        typeof(AudioClip), typeof(Shader), typeof(Material), typeof(AssetBundleManifest),
    }.ToDictionary(static t => t.FullName!, StringComparer.Ordinal);

    /// <summary>The name stored for objects of <paramref name="type"/>.</summary>
    public static string NameOf(Type type) => type.FullName ?? type.Name;

    /// <summary>True for classes a bundle stores as plain asset objects (not templates or scenes).</summary>
    public static bool IsObjectAsset(Type type) => s_engine.ContainsKey(NameOf(type)) || IsDataAsset(type);

    /// <summary>
    /// The asset class stored under <paramref name="typeName"/>, or null with the reason in <paramref name="problem"/>.
    /// Data-asset classes are looked up in the running engine's registry.
    /// </summary>
    public static Type? Resolve(string typeName, out string? problem)
    {
        problem = null;
        if (s_engine.TryGetValue(typeName, out Type? type))
        {
            return type;
        }
        if (typeName == TemplateTypeName)
        {
            return typeof(SceneObject);
        }
        Engine? engine = Engine.Current;
        if (engine is null)
        {
            problem = $"the data-asset class '{typeName}' can only be found while an engine runs";
            return null;
        }
        Type? found = engine.Types.Find(typeName);
        if (found is null || !IsDataAsset(found))
        {
            problem = found is null
                ? $"no class named '{typeName}' is registered"
                : $"'{typeName}' is not a concrete data-asset class with a constructor without parameters";
            return null;
        }
        return found;
    }

    static bool IsDataAsset(Type type) =>
        typeof(DataAsset).IsAssignableFrom(type) && !type.IsAbstract
        && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
}
