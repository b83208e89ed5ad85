using System.Numerics;

namespace Orvex;

/// <summary>One property value a material holds. Colours and vectors use all of <see cref="Value"/>, numbers X.</summary>
[Serializable]
internal sealed class MaterialValue
{
    public string Name = "";
    public ShaderPropertyType Type;
    public Vector4 Value;
    public Texture2D? Texture;
    public Vector2 Scale = Vector2.One;
    public Vector2 Offset;
}
