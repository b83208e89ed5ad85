namespace Zorbit.Pack;

/// <summary>
/// Where a device profile puts things. Paths inside the in-app root use "/":
/// bundles in "{bundle folder}/{platform folder}/", the manifest bundle named like the platform folder,
/// scripts at their product path plus the bundle suffix, and the resources bundle at <see cref="ResourcesPath"/>.
/// </summary>
internal sealed class ProfileLayout
{
    /// <summary>The file name of the app package written for Android.</summary>
    public const string PackageFileName = "base.apk";

    /// <summary>The file, beside the output, that remembers what the last pack built.</summary>
    public const string StateFileName = ".zorbit-pack.json";

    ProfileLayout(PackPlatform platform, string platformFolder, string bundlesRoot, string resourcesPath, string outputPath, string stateFolder, bool shipsScripts)
    {
        Platform = platform;
        PlatformFolder = platformFolder;
        BundlesFolder = $"{bundlesRoot}/{platformFolder}/";
        ResourcesPath = resourcesPath;
        OutputPath = outputPath;
        StateFolder = stateFolder;
        ShipsScripts = shipsScripts;
    }

    public PackPlatform Platform { get; }

    /// <summary>"Android", "Windows" or "MacOS": the platform folder and the name of the manifest bundle.</summary>
    public string PlatformFolder { get; }

    /// <summary>The bundle folder in the in-app root, ending in "/", such as "Bundles/Android/".</summary>
    public string BundlesFolder { get; }

    /// <summary>The manifest bundle's path in the in-app root, such as "Bundles/Android/Android".</summary>
    public string ManifestPath => BundlesFolder + PlatformFolder;

    /// <summary>The resources bundle's path in the in-app root.</summary>
    public string ResourcesPath { get; }

    /// <summary>The app package file (Android) or the in-app folder.</summary>
    public string OutputPath { get; }

    /// <summary>The folder holding the state file and the lock.</summary>
    public string StateFolder { get; }

    /// <summary>False for the editor, which reads the scripts from the product folder.</summary>
    public bool ShipsScripts { get; }

    public string StatePath => Path.Combine(StateFolder, StateFileName);

    /// <summary>What every output path starts with: the bundle folder for the editor, which shares the product folder; nothing otherwise.</summary>
    public string OutputPrefix => Platform == PackPlatform.Editor ? BundlesFolder[..(BundlesFolder.IndexOf('/') + 1)] : "";

    /// <summary>The path in the in-app root of the bundle named <paramref name="bundleName"/>.</summary>
    public string BundlePath(string bundleName) => BundlesFolder + bundleName;

    /// <summary>The layout of <paramref name="options"/>' profile; raises <see cref="ArgumentException"/> for an unusable output folder.</summary>
    public static ProfileLayout For(PackOptions options, string productFolder, ProductConfig config)
    {
        string product = Path.GetFullPath(productFolder);
        if (options.Platform == PackPlatform.Editor)
        {
            if (options.OutputFolder is not null && !SameFolder(options.OutputFolder, product))
            {
                throw new ArgumentException($"The editor profile packs into the product folder '{productFolder}'; leave the output folder out (it was '{options.OutputFolder}').");
            }
            return new ProfileLayout(PackPlatform.Editor, "Android", config.BundlesFolder, $"{config.BundlesFolder}/{Orvex.Resources.FileName}", product, Path.Combine(product, config.BundlesFolder), shipsScripts: false);
        }
        if (string.IsNullOrWhiteSpace(options.OutputFolder))
        {
            throw new ArgumentException($"The {options.Platform} profile needs an output folder.");
        }
        string output = Path.GetFullPath(options.OutputFolder);
        if (ProductPaths.IsInside(output, product))
        {
            throw new ArgumentException($"The output folder '{options.OutputFolder}' lies inside the product folder '{productFolder}', so its files would be packed as sources; choose a folder outside it.");
        }
        string resources = Orvex.Resources.PackageEntry[PackageOutput.AssetsFolder.Length..];
        return options.Platform switch
        {
            PackPlatform.Android => new ProfileLayout(PackPlatform.Android, "Android", config.BundlesFolder, resources, Path.Combine(output, PackageFileName), output, shipsScripts: true),
            PackPlatform.Windows => new ProfileLayout(PackPlatform.Windows, "Windows", config.BundlesFolder, resources, output, output, shipsScripts: true),
            PackPlatform.MacOS => new ProfileLayout(PackPlatform.MacOS, "MacOS", config.BundlesFolder, resources, output, output, shipsScripts: true),
            _ => throw new ArgumentOutOfRangeException(nameof(options), options.Platform, "Unknown device profile."),
        };
    }

    /// <summary>The store that writes this profile's output, knowing what the last pack wrote.</summary>
    public OutputStore OpenStore(IEnumerable<OutputRecord> previous) =>
        Platform == PackPlatform.Android ? new PackageOutput(OutputPath, previous) : new FolderOutput(OutputPath, previous);

    /// <summary>Where a reader of the in-app root finds the resources: a file path, or the entry inside the package.</summary>
    public string ResourcesLocation =>
        Platform == PackPlatform.Android ? PackageOutput.AssetsFolder + ResourcesPath : Path.Combine(OutputPath, ResourcesPath.Replace('/', Path.DirectorySeparatorChar));

    static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
}
