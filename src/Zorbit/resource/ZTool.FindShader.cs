using Orvex;

namespace Zorbit;

public static partial class ZTool
{
    /// <summary>Shaders found by <see cref="FindShader"/>, by name; a name the engine did not know is kept as null.</summary>
    public static readonly Dictionary<string, Shader?> CacheShaders = new(StringComparer.Ordinal);

    /// <summary>
    /// The shader named <paramref name="name"/>, or null. Answers are cached, misses too: a missing shader
    /// is reported once, later lookups of it return null quietly.
    /// </summary>
    public static Shader? FindShader(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (CacheShaders.TryGetValue(name, out Shader? cached))
        {
            return cached;
        }
        Shader? shader = Shader.Find(name);
        CacheShaders[name] = shader;
        if (shader is null)
        {
            Log.Error("缺少Shader：{0}  ， 检查Graphics Settings的预置shader", name);
        }
        return shader;
    }
}
