using Orvex;

namespace Zorbit.Player;

/// <summary>
/// Loads the first scene of the package: of the scene bundles the manifest lists, the one whose name sorts
/// first (name it so, for example Scenes/Main.scene), with the bundles it depends on. The bundles are
/// unloaded again once the scene stands, leaving its objects and assets in place, so the game's own loaders
/// can load them later.
/// </summary>
internal static class FirstScene
{
    /// <summary>Loads the scene and returns its name, or null when the package holds no scene.</summary>
    public static string? Load(PackageFiles files, string bundlesFolder)
    {
        string platformFolder = bundlesFolder.TrimEnd('/').Split('/')[^1];
        AssetBundle manifestBundle = Open(files, bundlesFolder, platformFolder);
        var opened = new List<AssetBundle> { manifestBundle };
        try
        {
            AssetBundleManifest manifest = manifestBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)
                ?? throw new StartupException($"The manifest bundle '{files.Describe(bundlesFolder + platformFolder)}' holds no {AssetBundleManifest.AssetName}.");
            string? sceneBundle = manifest.GetAllAssetBundles()
                .Where(static name => Path.GetExtension(Path.GetFileNameWithoutExtension(name)).Equals(".scene", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal)
                .FirstOrDefault();
            if (sceneBundle is null)
            {
                return null;
            }
            foreach (string dependency in manifest.GetAllDependencies(sceneBundle))
            {
                opened.Add(Open(files, bundlesFolder, dependency));
            }
            AssetBundle scenes = Open(files, bundlesFolder, sceneBundle);
            opened.Add(scenes);
            string path = scenes.GetAllScenePaths().FirstOrDefault()
                ?? throw new StartupException($"The scene bundle '{files.Describe(bundlesFolder + sceneBundle)}' holds no scene.");
            // A scene loads by its file name: "Scenes/Main.scene" is the scene "Main".
            string name = Path.GetFileNameWithoutExtension(path);
            Scenes.Load(name, LoadSceneMode.Single);
            return name;
        }
        finally
        {
            foreach (AssetBundle bundle in opened)
            {
                bundle.Unload(false);
            }
        }
    }

    static AssetBundle Open(PackageFiles files, string bundlesFolder, string name)
    {
        string path = bundlesFolder + name;
        byte[]? bytes;
        try
        {
            bytes = files.Read(path);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new StartupException($"The bundle '{files.Describe(path)}' cannot be read: {ex.Message}", ex);
        }
        if (bytes is null)
        {
            throw new StartupException($"The package has no bundle '{files.Describe(path)}'.");
        }
        return AssetBundle.LoadFromMemory(bytes)
            ?? throw new StartupException($"The bundle '{files.Describe(path)}' could not be loaded (the error above says why).");
    }
}
