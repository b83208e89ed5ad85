/*
 * Turns a serialized material record into a live material, spread over frames by tasks run on the
 * resource module. Loading starts LoadRecord, which waits for the record asset, runs Build as a
 * nested task and then reports the outcome through OnFinish. Build picks a shader, creates the
 * material and applies the record's properties in order, pausing for each texture. The two tasks
 * communicate through Mat: if it is still null when Build ends, the load has failed. DoDispose
 * later cleans up from Mat and TextureLoaders, so whatever Build acquires for the material must be
 * stored there as soon as it exists.
 */
using System.Collections;
using System.Numerics;
using Orvex;

namespace Zorbit;

/// <summary>
/// Builds a material from a <see cref="ZSerializeMaterial"/> record: loads the record, loads its shader
/// (<see cref="ShaderLoader"/>, falling back on a lookup by name and then on "Diffuse"), makes a new
/// material and sets its properties, loading every texture through <see cref="TextureLoader"/> one after
/// another. Pooled by the record's path; the material and its textures are freed when it is disposed.
/// </summary>
public sealed class MaterialLoader : AbstractResourceLoader
{
    /// <summary>A completion callback receiving the built material (null on failure).</summary>
    public delegate void CCMaterialLoaderDelegate(bool isOk, Material? mat);

    /// <summary>The built material; null until built and when no shader could be found.</summary>
    public Material? Mat { get; private set; }

    /// <summary>The texture loaders of the texture properties, in property order (one per property, so a texture used twice is listed twice).</summary>
    public List<TextureLoader>? TextureLoaders { get; private set; }

    /// <summary>Loads the record at <paramref name="path"/> (an asset path; the bundle extension is added) and builds its material.</summary>
    public static MaterialLoader Load(string path, CCMaterialLoaderDelegate? callback = null)
    {
        LoaderDelgate? wrapped = callback is null ? null : (isOk, result) => callback(isOk, result as Material);
        return AutoNew<MaterialLoader>(path, wrapped);
    }

    /// <inheritdoc/>
    public override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        ZResourceModule.Instance.StartTask(LoadRecord());
    }

    /// <inheritdoc/>
    protected override void OnFinish(object? resultObj)
    {
        // Null arrives here when the record is missing or of another type, or when no shader was
        // found. Unreadable values and missing textures don't lead here: the material is still
        // delivered, without those settings.
        if (resultObj is null)
        {
            Log.Error("[MaterialLoader:OnFinishe] Null Material: {0}", Url);
        }
        base.OnFinish(resultObj);
    }

    /// <inheritdoc/>
    protected override void DoDispose()
    {
        base.DoDispose();
        if (TextureLoaders is not null)
        {
            // Each entry stands for one Load call, so a texture used by two properties is released
            // twice, matching its two requests.
            foreach (TextureLoader loader in TextureLoaders)
            {
                loader.Release();
            }
            TextureLoaders.Clear();
        }
        if (Mat is { IsAlive: true } material)
        {
            EngineObject.Destroy(material);
        }
    }

    IEnumerator LoadRecord()
    {
        AssetFileLoader recordLoader = AssetFileLoader.Load(Url);
        while (!recordLoader.IsCompleted)
        {
            Progress = recordLoader.Progress;
            yield return null;
        }
        // The pattern fails both for a failed load, where Asset is null, and for an asset of
        // another type.
        if (recordLoader.Asset is not ZSerializeMaterial record)
        {
            recordLoader.Release();
            OnFinish(null);
            yield break;
        }
        Desc = record.ShaderName;
        // An iterator can't return a value, so Build leaves its result in Mat, and this wait must
        // end before Mat is read below.
        yield return ZResourceModule.Instance.StartTask(Build(record));
        // The record is held until here because Build reads its properties across many frames.
        recordLoader.Release();
        OnFinish(Mat);
    }

    IEnumerator Build(ZSerializeMaterial record)
    {
        ShaderLoader shaderLoader = ShaderLoader.Load(record.ShaderPath);
        while (!shaderLoader.IsCompleted)
        {
            yield return null;
        }
        Shader? shader = shaderLoader.ShaderAsset;
        if (shader is null)
        {
            // Reached when the shader's own asset gave nothing; the warning is logged even if the
            // lookup by name succeeds.
            shader = ZTool.FindShader(record.ShaderName);
            Log.Warning("无法加载Shader资源: {0}, 使用Shaders.Find代替", record.ShaderName);
            if (shader is null)
            {
                Log.Warning("找不到Shader: {0}, 使用Diffuse临时代替", record.ShaderName);
                shader = ZTool.FindShader("Diffuse");
            }
            if (shader is null)
            {
                yield break;
            }
        }
        Material material = new(shader) { Name = record.MaterialName };
        // Set before any property is applied, so disposal can destroy a half-built material. A
        // non-null Mat therefore doesn't mean the load is complete.
        Mat = material;
        foreach (ZSerializeMaterialProperty property in record.Props)
        {
            if (property is null)
            {
                continue;
            }
            switch (property.Type)
            {
                case ZSerializeMaterialProperty.ShaderType.Texture:
                    // Textures alone need to wait, so this case yields a routine while the others
                    // finish within the same step.
                    yield return SetTexture(material, property);
                    break;
                case ZSerializeMaterialProperty.ShaderType.Color:
                    SetColor(material, property);
                    break;
                case ZSerializeMaterialProperty.ShaderType.Range:
                    SetRange(material, property);
                    break;
                case ZSerializeMaterialProperty.ShaderType.Vector:
                    SetVector(material, property);
                    break;
            }
        }
    }

    IEnumerator SetTexture(Material material, ZSerializeMaterialProperty property)
    {
        // The path is set even when parsing fails, so the texture still loads. "a.png|2|2|0|0"
        // gives tiling (2, 2) and offset (0, 0); "a.png|2|2" has three parts instead of five, so
        // it logs the error and keeps the defaults.
        if (!MaterialPropertyText.TryParseTexture(property.PropValue, out string path, out Vector2 tiling, out Vector2 offset))
        {
            Log.Error("[MaterialLoader]{0}: \"{1}\" is not path|tilingX|tilingY|offsetX|offsetY; tiling (1, 1) and offset (0, 0) are used", property.PropName, property.PropValue);
        }
        // The loader is listed before the wait, so its reference is released on disposal even if
        // the texture never arrives.
        TextureLoader loader = TextureLoader.Load(path);
        (TextureLoaders ??= new List<TextureLoader>()).Add(loader);
        while (!loader.IsCompleted)
        {
            yield return null;
        }
        if (loader.Asset is not { } texture)
        {
            Log.Error("找不到纹理: {0}", path);
            yield break;
        }
        material.SetTexture(property.PropName, texture);
        material.SetTextureScale(property.PropName, tiling);
        material.SetTextureOffset(property.PropName, offset);
    }

    static void SetColor(Material material, ZSerializeMaterialProperty property)
    {
        // A fallback shader may lack properties the record names; a colour without a match is
        // skipped silently.
        if (!material.HasProperty(property.PropName))
        {
            return;
        }
        if (MaterialPropertyText.TryParseColor(property.PropValue, out Color color))
        {
            material.SetColor(property.PropName, color);
        }
        else
        {
            LogBadValue(property);
        }
    }

    /// <summary>
    /// Unlike colours and vectors, a range the shader lacks is logged as an error. The number is
    /// parsed culture-independently, so "0.5" reads the same under every locale.
    /// </summary>
    static void SetRange(Material material, ZSerializeMaterialProperty property)
    {
        if (!material.HasProperty(property.PropName))
        {
            Log.Error("[_SetMatRange]Cannot find shader property: {0}", property.PropName);
            return;
        }
        if (MaterialPropertyText.TryParseFloat(property.PropValue, out float value))
        {
            material.SetFloat(property.PropName, value);
        }
        else
        {
            LogBadValue(property);
        }
    }

    static void SetVector(Material material, ZSerializeMaterialProperty property)
    {
        if (!material.HasProperty(property.PropName))
        {
            return;
        }
        // "(1, 2, 3, 4)" loses its brackets and splits into four numbers; "(1, 2, 3)" yields three
        // and is rejected.
        if (MaterialPropertyText.TryParseVector(property.PropValue, out Vector4 vector))
        {
            material.SetVector(property.PropName, vector);
        }
        else
        {
            LogBadValue(property);
        }
    }

    static void LogBadValue(ZSerializeMaterialProperty property) =>
        Log.Error("[MaterialLoader]{0} {1}: \"{2}\" cannot be read; the property is left unset", property.Type, property.PropName, property.PropValue);
}
