using System.Numerics;

namespace Orvex;

/// <summary>
/// One property a shader declares: its name (such as "_Color"), its kind and the value materials start
/// with. Colours and vectors use all four components of the default; numbers use X.
/// </summary>
[Serializable]
public struct ShaderProperty : IEquatable<ShaderProperty>
{
    [SerializeField] string _name;
    [SerializeField] ShaderPropertyType _type;
    [SerializeField] Vector4 _defaultValue;

    /// <summary>Declares a property.</summary>
    public ShaderProperty(string name, ShaderPropertyType type, Vector4 defaultValue = default)
    {
        _name = name;
        _type = type;
        _defaultValue = defaultValue;
    }

    /// <summary>The property's name, such as "_MainTex".</summary>
    public readonly string Name => _name ?? "";

    /// <summary>The kind of value.</summary>
    public readonly ShaderPropertyType Type => _type;

    /// <summary>The value a material starts with.</summary>
    public readonly Vector4 DefaultValue => _defaultValue;

    /// <summary>True when name, kind and default are the same.</summary>
    public readonly bool Equals(ShaderProperty other) => Name == other.Name && _type == other._type && _defaultValue == other._defaultValue;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is ShaderProperty other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(Name, _type, _defaultValue);

    /// <summary>Shows the name and the kind.</summary>
    public override readonly string ToString() => $"{Name} ({_type})";

    /// <summary>True when both declare the same property.</summary>
    public static bool operator ==(ShaderProperty left, ShaderProperty right) => left.Equals(right);

    /// <summary>True when the two differ.</summary>
    public static bool operator !=(ShaderProperty left, ShaderProperty right) => !left.Equals(right);
}
