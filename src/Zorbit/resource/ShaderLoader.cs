using System.Collections;
using Orvex;

namespace Zorbit;

/// <summary>
/// Loads a shader from a bundle whose main asset is the shader, pooled by bundle path. The bundle is
/// released as soon as the shader is taken; the shader stays loaded.
/// </summary>
public sealed class ShaderLoader : AbstractResourceLoader
{
    /// <summary>A completion callback receiving the shader (null on failure).</summary>
    public delegate void ShaderLoaderDelegate(bool isOk, Shader? shader);

    /// <summary>The shader; null until completed and on failure.</summary>
    public Shader? ShaderAsset => ResultObject as Shader;

    /// <summary>Loads the shader of the bundle at <paramref name="path"/> (a bundle path with its extension).</summary>
    public static ShaderLoader Load(string path, ShaderLoaderDelegate? callback = null)
    {
        LoaderDelgate? wrapped = callback is null ? null : (isOk, result) => callback(isOk, result as Shader);
        return AutoNew<ShaderLoader>(path, wrapped);
    }

    /// <inheritdoc/>
    public override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        ZResourceModule.Instance.StartTask(LoadShader());
    }

    IEnumerator LoadShader()
    {
        AssetBundleLoader bundleLoader = AssetBundleLoader.Load(Url);
        while (!bundleLoader.IsCompleted)
        {
            Progress = bundleLoader.Progress;
            yield return null;
        }
        Shader? shader = bundleLoader.Bundle is { IsAlive: true } bundle ? bundle.MainAsset as Shader : null;
        bundleLoader.Release();
        if (shader is not null)
        {
            Desc = shader.Name;
        }
        OnFinish(shader);
    }
}
