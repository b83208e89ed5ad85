using System.Numerics;

namespace Orvex;

/// <summary>
/// A shader with values for its properties: textures with scale and offset, colours, numbers and vectors,
/// and the render queue it draws in.
/// </summary>
/// <remarks>
/// A property that the shader does not declare can still be set and read back, but
/// <see cref="HasProperty"/> reports only the shader's own properties. Reading a property that was never
/// set gives the shader's default for it, or zero (scale one) when the shader does not declare it.
/// </remarks>
public sealed class Material : EngineObject, IRestoredAsset
{
    /// <summary>The name of the main texture property.</summary>
    public const string MainTextureProperty = "_MainTex";

    /// <summary>The name of the main colour property.</summary>
    public const string ColorProperty = "_Color";

    [SerializeField] Shader? _shader;
    [SerializeField] int _renderQueue = -1;
    [SerializeField] List<MaterialValue> _values = new();

    Material()
    {
    }

    /// <summary>Creates a material of <paramref name="shader"/>; every property starts at the shader's default.</summary>
    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
    }

    /// <summary>Creates a copy of <paramref name="source"/>: same shader, queue and values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        _renderQueue = source._renderQueue;
        Name = source.Name;
        foreach (MaterialValue value in source._values)
        {
            _values.Add(new MaterialValue { Name = value.Name, Type = value.Type, Value = value.Value, Texture = value.Texture, Scale = value.Scale, Offset = value.Offset });
        }
    }

    /// <summary>The shader. Values already set are kept when it changes.</summary>
    public Shader Shader
    {
        get => _shader!;
        set => _shader = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The render queue: the shader's unless set here. Set -1 to go back to the shader's.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : Shader.RenderQueue;
        set
        {
            if (value < -1 || value > 5000)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A render queue runs from 0 to 5000 (-1 for the shader's).");
            }
            _renderQueue = value;
        }
    }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The main texture ("_MainTex").</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>True when the material's shader declares a property named <paramref name="name"/>.</summary>
    public bool HasProperty(string name) => Shader.HasProperty(name);

    /// <summary>Sets a texture property; null clears the texture and keeps scale and offset.</summary>
    public void SetTexture(string name, Texture2D? texture) => Slot(name, ShaderPropertyType.Texture).Texture = texture;

    /// <summary>The texture of a texture property, or null.</summary>
    public Texture2D? GetTexture(string name) => Find(name, ShaderPropertyType.Texture)?.Texture;

    /// <summary>Sets the scale (tiling) of a texture property.</summary>
    public void SetTextureScale(string name, Vector2 scale) => Slot(name, ShaderPropertyType.Texture).Scale = scale;

    /// <summary>The scale (tiling) of a texture property; (1, 1) when not set.</summary>
    public Vector2 GetTextureScale(string name) => Find(name, ShaderPropertyType.Texture)?.Scale ?? Vector2.One;

    /// <summary>Sets the offset of a texture property.</summary>
    public void SetTextureOffset(string name, Vector2 offset) => Slot(name, ShaderPropertyType.Texture).Offset = offset;

    /// <summary>The offset of a texture property; (0, 0) when not set.</summary>
    public Vector2 GetTextureOffset(string name) => Find(name, ShaderPropertyType.Texture)?.Offset ?? Vector2.Zero;

    /// <summary>Sets a colour property.</summary>
    public void SetColor(string name, Color color) => Slot(name, ShaderPropertyType.Color).Value = color;

    /// <summary>The value of a colour property.</summary>
    public Color GetColor(string name) => Find(name, ShaderPropertyType.Color)?.Value ?? Default(name);

    /// <summary>Sets a number property (also for range properties).</summary>
    public void SetFloat(string name, float value) => Slot(name, ShaderPropertyType.Float).Value = new Vector4(value, 0f, 0f, 0f);

    /// <summary>The value of a number property.</summary>
    public float GetFloat(string name) => (Find(name, ShaderPropertyType.Float)?.Value ?? Default(name)).X;

    /// <summary>Sets a vector property.</summary>
    public void SetVector(string name, Vector4 value) => Slot(name, ShaderPropertyType.Vector).Value = value;

    /// <summary>The value of a vector property.</summary>
    public Vector4 GetVector(string name) => Find(name, ShaderPropertyType.Vector)?.Value ?? Default(name);

    /// <summary>The names of the properties set on this material, in the order they were first set.</summary>
    public string[] GetSetPropertyNames() => _values.Select(static v => v.Name).Distinct().ToArray();

    void IRestoredAsset.OnRestored()
    {
        if (_shader is null)
        {
            throw new InvalidDataException($"The material '{Name}' has no shader.");
        }
        if (_renderQueue < -1 || _renderQueue > 5000)
        {
            throw new InvalidDataException($"The material '{Name}' has the render queue {_renderQueue}.");
        }
        _values.RemoveAll(static v => v is null);
    }

    Vector4 Default(string name) => Shader.FindProperty(name)?.DefaultValue ?? Vector4.Zero;

    MaterialValue? Find(string name, ShaderPropertyType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        bool number = type is ShaderPropertyType.Float or ShaderPropertyType.Range;
        foreach (MaterialValue value in _values)
        {
            bool sameKind = number ? value.Type is ShaderPropertyType.Float or ShaderPropertyType.Range : value.Type == type;
            if (sameKind && value.Name == name)
            {
                return value;
            }
        }
        return null;
    }

    MaterialValue Slot(string name, ShaderPropertyType type)
    {
        MaterialValue? value = Find(name, type);
        if (value is null)
        {
            value = new MaterialValue { Name = name, Type = type, Value = Default(name) };
            _values.Add(value);
        }
        return value;
    }
}
