namespace Orvex;

/// <summary>The kind of value a shader property takes.</summary>
public enum ShaderPropertyType
{
    /// <summary>A colour.</summary>
    Color,

    /// <summary>A four-component vector.</summary>
    Vector,

    /// <summary>A number.</summary>
    Float,

    /// <summary>A number within a range.</summary>
    Range,

    /// <summary>A texture, with a scale and an offset.</summary>
    Texture,
}
