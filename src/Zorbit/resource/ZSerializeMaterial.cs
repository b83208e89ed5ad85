using Orvex;

namespace Zorbit;

/// <summary>
/// A material shipped as a record instead of an engine material: the shader to build it with (a bundle
/// path, and a name to fall back on) and its property values as text. <see cref="MaterialLoader"/> builds
/// the material. Stored in asset bundles as a data asset of this class.
/// </summary>
public sealed class ZSerializeMaterial : DataAsset
{
    /// <summary>The name the built material gets.</summary>
    public string MaterialName = "";

    /// <summary>The shader's name, used to find the shader when its bundle cannot be used.</summary>
    public string ShaderName = "";

    /// <summary>The bundle path of the shader, with the bundle extension (for example "shaders/glow.shader.bytes").</summary>
    public string ShaderPath = "";

    /// <summary>The property values, set in this order.</summary>
    public List<ZSerializeMaterialProperty> Props = new();
}
