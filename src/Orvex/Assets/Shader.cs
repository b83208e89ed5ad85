using System.Numerics;

namespace Orvex;

/// <summary>
/// A shader: a name, the properties materials set on it and the render queue it draws in. Every live
/// shader can be found by name with <see cref="Find"/>; the engine's built-in shaders ("UI/Default",
/// "Sprites/Default", "Diffuse") are always there.
/// </summary>
public sealed class Shader : EngineObject, IRestoredAsset
{
    /// <summary>The render queue of opaque geometry.</summary>
    public const int GeometryQueue = 2000;

    /// <summary>The render queue of transparent geometry (UI and sprites).</summary>
    public const int TransparentQueue = 3000;

    static readonly object s_gate = new();
    static readonly List<Shader> s_live = new();
    static readonly Shader[] s_builtIn = CreateBuiltIns();

    [SerializeField] int _renderQueue = GeometryQueue;
    [SerializeField] ShaderProperty[] _properties = [];
    [NonSerialized] bool _registered;

    Shader()
    {
    }

    /// <summary>Creates a shader and makes it findable by <paramref name="name"/>. Property names must differ.</summary>
    public Shader(string name, IEnumerable<ShaderProperty> properties, int renderQueue = GeometryQueue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(properties);
        Name = name;
        _properties = properties.ToArray();
        _renderQueue = renderQueue;
        string? problem = Problem();
        if (problem is not null)
        {
            throw new ArgumentException(problem, nameof(properties));
        }
        Register();
    }

    /// <summary>The queue this shader draws in: lower queues draw first.</summary>
    public int RenderQueue => _renderQueue;

    /// <summary>The declared properties, in order.</summary>
    public IReadOnlyList<ShaderProperty> Properties => _properties;

    /// <summary>True for the engine's own shaders.</summary>
    public bool IsBuiltIn => Array.IndexOf(s_builtIn, this) >= 0;

    /// <summary>
    /// The live shader named <paramref name="name"/>: the built-in ones first, then the others in the order
    /// they were created or loaded. Null when there is none.
    /// </summary>
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (Shader shader in s_builtIn)
        {
            if (shader.Name == name)
            {
                return shader;
            }
        }
        lock (s_gate)
        {
            foreach (Shader shader in s_live)
            {
                if (shader.Name == name && shader.IsAlive)
                {
                    return shader;
                }
            }
        }
        return null;
    }

    /// <summary>True when the shader declares a property named <paramref name="name"/>.</summary>
    public bool HasProperty(string name) => FindProperty(name) is not null;

    /// <summary>The declared property named <paramref name="name"/>, or null.</summary>
    public ShaderProperty? FindProperty(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (ShaderProperty property in _properties)
        {
            if (property.Name == name)
            {
                return property;
            }
        }
        return null;
    }

    void IRestoredAsset.OnRestored()
    {
        string? problem = string.IsNullOrEmpty(Name) ? "A shader has no name." : Problem();
        if (problem is not null)
        {
            throw new InvalidDataException(problem);
        }
        Register();
    }

    internal override void DestroyNow()
    {
        if (IsBuiltIn)
        {
            throw new InvalidOperationException($"The built-in shader '{Name}' cannot be destroyed.");
        }
        base.DestroyNow();
        lock (s_gate)
        {
            s_live.Remove(this);
        }
    }

    void Register()
    {
        if (_registered)
        {
            return;
        }
        _registered = true;
        lock (s_gate)
        {
            s_live.Add(this);
        }
    }

    string? Problem()
    {
        if (_renderQueue < 0 || _renderQueue > 5000)
        {
            return $"The shader '{Name}' has the render queue {_renderQueue}; queues run from 0 to 5000.";
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (ShaderProperty property in _properties)
        {
            if (string.IsNullOrEmpty(property.Name) || !Enum.IsDefined(property.Type))
            {
                return $"The shader '{Name}' declares a property without a name or of an unknown kind.";
            }
            if (!names.Add(property.Name))
            {
                return $"The shader '{Name}' declares the property '{property.Name}' twice.";
            }
        }
        return null;
    }

    static Shader[] CreateBuiltIns()
    {
        ShaderProperty[] textured =
        [
            new("_MainTex", ShaderPropertyType.Texture),
            new("_Color", ShaderPropertyType.Color, Vector4.One),
        ];
        return
        [
            BuiltIn("UI/Default", textured, TransparentQueue),
            BuiltIn("Sprites/Default", textured, TransparentQueue),
            BuiltIn("Diffuse", textured, GeometryQueue),
        ];
    }

    static Shader BuiltIn(string name, ShaderProperty[] properties, int queue) =>
        new() { Name = name, _properties = properties, _renderQueue = queue, _registered = true };
}
