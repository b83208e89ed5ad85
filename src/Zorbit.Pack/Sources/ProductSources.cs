namespace Zorbit.Pack;

/// <summary>
/// The files of a product folder, sorted by path, with their kinds and the settings of its "AppConfigs".
/// Hidden files and folders, npm package folders and the bundle output folder are left out; links are refused, never followed.
/// </summary>
internal sealed class ProductSources
{
    readonly Dictionary<string, SourceFile> _byPath = new(StringComparer.Ordinal);
    readonly Dictionary<string, SourceFile> _byLowerPath = new(StringComparer.Ordinal);

    ProductSources(string root, ProductConfig config, SourceFile? configFile, List<SourceFile> files)
    {
        Root = root;
        Config = config;
        ConfigFile = configFile;
        Files = files;
        foreach (SourceFile file in files)
        {
            _byPath[file.Path] = file;
            _byLowerPath.TryAdd(file.Path.ToLowerInvariant(), file);
        }
    }

    /// <summary>The product folder (full path).</summary>
    public string Root { get; }

    /// <summary>The settings from "AppConfigs".</summary>
    public ProductConfig Config { get; }

    /// <summary>The "AppConfigs" file, or null when the product has none.</summary>
    public SourceFile? ConfigFile { get; }

    /// <summary>Every source file (scripts and "AppConfigs" included), in ordinal path order.</summary>
    public IReadOnlyList<SourceFile> Files { get; }

    /// <summary>
    /// The source at <paramref name="path"/> (already normalised), or null with the reason in <paramref name="problem"/>.
    /// A path that differs from a file only in letter case is refused: devices compare names exactly.
    /// </summary>
    public SourceFile? Find(string path, out string? problem)
    {
        problem = null;
        if (_byPath.TryGetValue(path, out SourceFile? file))
        {
            return file;
        }
        problem = _byLowerPath.TryGetValue(path.ToLowerInvariant(), out SourceFile? other)
            ? $"'{path}' is spelled '{other.Path}' on disk"
            : $"there is no file '{path}' in the product folder";
        return null;
    }

    /// <summary>Lists the product folder. Faults (links, unknown kinds, a bad "AppConfigs") go to <paramref name="errors"/>.</summary>
    public static ProductSources Scan(string productFolder, List<PackError> errors)
    {
        string root = Path.GetFullPath(productFolder);
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"The product folder '{productFolder}' does not exist.");
        }

        SourceFile? configFile = null;
        ProductConfig config = ProductConfig.Defaults;
        foreach (FileInfo top in new DirectoryInfo(root).EnumerateFiles().OrderBy(static f => f.Name, StringComparer.Ordinal))
        {
            string path = top.Name;
            string full = top.FullName;
            if (SourceKinds.Of(path, "") != SourceKind.AppConfigs || top.LinkTarget is not null)
            {
                continue;
            }
            if (configFile is not null)
            {
                errors.Add(new PackError(path, 0, 0, $"a second AppConfigs text beside '{configFile.Path}'; the resources hold one"));
                continue;
            }
            configFile = new SourceFile(path, full, SourceKind.AppConfigs);
            config = ProductConfig.Parse(path, File.ReadAllText(full), errors);
        }

        var found = new List<(string Path, string FullPath)>();
        Walk(root, "", config.BundlesFolder, found, errors);
        found.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));

        var files = new List<SourceFile>(found.Count);
        bool scriptsWithoutFolder = false;
        foreach ((string path, string full) in found)
        {
            SourceKind? kind = SourceKinds.Of(path, config.ScriptsFolder);
            if (kind == SourceKind.AppConfigs)
            {
                if (path == configFile?.Path)
                {
                    files.Add(configFile);
                }
                continue;
            }
            if (kind is null)
            {
                if (Path.GetExtension(path).Equals(".lua", StringComparison.OrdinalIgnoreCase))
                {
                    if (config.ScriptsFolder.Length == 0)
                    {
                        scriptsWithoutFolder = true;
                    }
                    else
                    {
                        errors.Add(new PackError(path, 0, 0, $"a Lua script outside the scripts folder '{config.ScriptsFolder}' (ZorbitSuite.Lua / LuaPath) is never found by the game"));
                    }
                    continue;
                }
                errors.Add(new PackError(path, 0, 0, $"no packer takes '{Path.GetExtension(path)}' files; the product folder holds {SourceKinds.Known}, Lua scripts and AppConfigs"));
                continue;
            }
            files.Add(new SourceFile(path, full, kind.Value));
        }
        if (scriptsWithoutFolder)
        {
            errors.Add(new PackError(configFile?.Path ?? SourceKinds.AppConfigsName, 0, 0, "the product has Lua scripts but no scripts folder: set LuaPath in section [ZorbitSuite.Lua] of AppConfigs"));
        }
        return new ProductSources(root, config, configFile, files);
    }

    /// <summary>The folder npm installs packages into; fonts may come from there, but its files are not sources.</summary>
    const string NpmFolder = "node_modules";

    /// <summary>Collects the files below <paramref name="folder"/>, leaving out the top-level bundle folder, where the editor profile writes its output.</summary>
    static void Walk(string folder, string relative, string bundlesFolder, List<(string, string)> found, List<PackError> errors)
    {
        foreach (FileSystemInfo entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
        {
            if (entry.Name.StartsWith('.') || (entry is DirectoryInfo && entry.Name == NpmFolder))
            {
                continue;
            }
            if (relative.Length == 0 && entry is DirectoryInfo && entry.Name == bundlesFolder)
            {
                continue;
            }
            string path = relative.Length == 0 ? entry.Name : relative + "/" + entry.Name;
            if (entry.LinkTarget is not null || entry.Attributes.HasFlag(FileAttributes.ReparsePoint))
            {
                errors.Add(new PackError(path, 0, 0, $"is a link (to '{entry.LinkTarget}'); links are not followed, put the file itself in the product folder"));
                continue;
            }
            if (entry is DirectoryInfo)
            {
                Walk(entry.FullName, path, bundlesFolder, found, errors);
            }
            else
            {
                found.Add((path, entry.FullName));
            }
        }
    }
}
