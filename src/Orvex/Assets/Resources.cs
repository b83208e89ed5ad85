using System.IO.Compression;

namespace Orvex;

/// <summary>
/// The resources folder: assets shipped inside the application and loaded by path without extension
/// (for example "AppConfigs" or "UI/Loading"), whatever the asset bundles hold.
/// </summary>
/// <remarks>
/// <para>
/// On disk the resources are one bundle file, <see cref="FileName"/> ("resources.bytes"), whose asset
/// names are the resource paths without extension. The host points the engine at it once: a folder
/// holding that file (<see cref="SetContentFolder"/>), or an application package (a zip) holding it at
/// <see cref="PackageEntry"/> ("assets/bin/resources.bytes", see <see cref="SetContentPackage"/>). The file is
/// read on the first load. Paths compare without regard to case and never reach the file system, so a path
/// cannot leave the resources.
/// </para>
/// <para>Use it from the frame thread.</para>
/// </remarks>
public static class Resources
{
    /// <summary>The file name of the resources bundle.</summary>
    public const string FileName = "resources.bytes";

    /// <summary>Where an application package holds the resources bundle.</summary>
    public const string PackageEntry = "assets/bin/" + FileName;

    /// <summary>The name of the resources bundle (it is never listed among the loaded asset bundles).</summary>
    public const string BundleName = "resources";

    static Func<byte[]?>? s_source;
    static string s_sourceName = "";
    static AssetBundle? s_content;
    static bool s_opened;
    static bool s_warnedNoSource;

    /// <summary>Reads the resources from <see cref="FileName"/> in <paramref name="folder"/>; a missing file means no resources.</summary>
    public static void SetContentFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string path = Path.Combine(folder, FileName);
        SetSource(path, () => File.Exists(path) ? File.ReadAllBytes(path) : null);
    }

    /// <summary>Reads the resources from <see cref="PackageEntry"/> inside the application package (zip) at <paramref name="packagePath"/>; a missing entry means no resources.</summary>
    public static void SetContentPackage(string packagePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(packagePath);
        SetSource($"{packagePath}!/{PackageEntry}", () =>
        {
            using ZipArchive zip = ZipFile.OpenRead(packagePath);
            ZipArchiveEntry? entry = zip.GetEntry(PackageEntry);
            if (entry is null)
            {
                return null;
            }
            using Stream stream = entry.Open();
            return StreamReading.ReadAll(stream, entry.Length, $"{packagePath}!/{PackageEntry}");
        });
    }

    /// <summary>Forgets the content source and every resource loaded; loads return null until a source is set again.</summary>
    public static void ClearContent()
    {
        s_content?.Unload(true);
        s_content = null;
        s_source = null;
        s_sourceName = "";
        s_opened = false;
        s_warnedNoSource = false;
    }

    /// <summary>The resource at <paramref name="path"/> (without extension), or null when there is none.</summary>
    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    /// <summary>The resource at <paramref name="path"/> (without extension) that is a <paramref name="type"/>, or null.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        AssetBundle? content = Content();
        return content?.LoadAsset(Normalize(path), type);
    }

    /// <summary>The resource at <paramref name="path"/> (without extension) that is a <typeparamref name="T"/>, or null.</summary>
    public static T? Load<T>(string path) where T : EngineObject => (T?)Load(path, typeof(T));

    /// <summary>
    /// Unloads a loaded resource: it is destroyed (and tests as absent) and the next load of its path reads
    /// it again. Scene objects and components cannot be unloaded this way; destroy them instead.
    /// </summary>
    public static void UnloadAsset(EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset is SceneObject or Component)
        {
            throw new ArgumentException($"'{asset.Name}' is a {asset.GetType().Name}; UnloadAsset only takes assets. Destroy scene objects instead.", nameof(asset));
        }
        if (s_content is null || !s_content.Forget(asset))
        {
            Console.LogWarning($"UnloadAsset: '{asset.Name}' was not loaded from the resources.");
            return;
        }
        EngineObject.DestroyImmediate(asset);
    }

    static void SetSource(string name, Func<byte[]?> source)
    {
        ClearContent();
        s_source = source;
        s_sourceName = name;
    }

    static AssetBundle? Content()
    {
        if (s_opened)
        {
            return s_content;
        }
        if (s_source is null)
        {
            if (!s_warnedNoSource)
            {
                s_warnedNoSource = true;
                Console.LogWarning("Resources: the host has set no content source, so there are no resources.");
            }
            return null;
        }
        s_opened = true;
        byte[]? bytes;
        try
        {
            bytes = s_source();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.LogError($"Resources: cannot read {s_sourceName}: {ex.Message}");
            return null;
        }
        if (bytes is null)
        {
            return null;
        }
        try
        {
            s_content = AssetBundle.OpenUnlisted(BundleFile.Parse(bytes));
        }
        catch (BundleFormatException ex)
        {
            Console.LogError($"Resources: {s_sourceName} is not a resources bundle: {ex.Message}.");
        }
        return s_content;
    }

    static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');
}
