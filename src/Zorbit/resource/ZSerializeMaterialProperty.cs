namespace Zorbit;

/// <summary>One property value of a <see cref="ZSerializeMaterial"/>, as text in the form of its type.</summary>
/// <remarks>
/// Numbers use a dot as the decimal separator. Forms by type: <see cref="ShaderType.Texture"/> a texture
/// path, optionally followed by "|tilingX|tilingY|offsetX|offsetY"; <see cref="ShaderType.Color"/>
/// "RGBA(r, g, b, a)"; <see cref="ShaderType.Range"/> one number; <see cref="ShaderType.Vector"/>
/// "(x, y, z, w)"; <see cref="ShaderType.RenderTexture"/> anything (ignored).
/// </remarks>
[Serializable]
public sealed class ZSerializeMaterialProperty
{
    /// <summary>The kind of a shader property.</summary>
    public enum ShaderType
    {
        /// <summary>A texture with tiling and offset.</summary>
        Texture = 0,

        /// <summary>A colour.</summary>
        Color = 1,

        /// <summary>A number.</summary>
        Range = 2,

        /// <summary>A four-component vector.</summary>
        Vector = 3,

        /// <summary>A render texture; not set by the loader.</summary>
        RenderTexture = 4,
    }

    /// <summary>The property's kind, which decides the form of <see cref="PropValue"/>.</summary>
    public ShaderType Type;

    /// <summary>The shader property's name, for example "_MainTex".</summary>
    public string PropName = "";

    /// <summary>The value as text.</summary>
    public string PropValue = "";
}
