using YamlDotNet.RepresentationModel;

namespace Zorbit.Pack;

/// <summary>
/// A font as written: the npm package that ships it, the font file inside the package, and optionally
/// the family name (otherwise the one the font file gives).
/// </summary>
internal sealed record FontSpec(string Package, string File, string? Family, string FullPath)
{
    /// <summary>The input key of the font file: stable across machines, unlike its full path.</summary>
    public string InputKey => $"npm:{Package}/{File}";

    /// <summary>Reads the font reference <paramref name="file"/> and finds the font file among the installed npm packages above <paramref name="productFolder"/>.</summary>
    public static FontSpec Read(string file, string text, string productFolder)
    {
        YamlMappingNode map = Yaml.LoadMapping(file, text, "a font");
        Yaml.CheckKeys(file, map, "a font", "package", "file", "family");
        YamlNode packageNode = Yaml.Require(file, map, "package", "a font");
        YamlNode fileNode = Yaml.Require(file, map, "file", "a font");
        string package = Yaml.Scalar(file, packageNode, "package");
        if (!NpmPackages.IsValidName(package))
        {
            throw Yaml.Fault(file, packageNode, $"'{package}' is not an npm package name such as @expo-google-fonts/inter");
        }
        string? fontFile = ProductPaths.Normalize(Yaml.Scalar(file, fileNode, "file"), out string? problem);
        if (fontFile is null)
        {
            throw Yaml.Fault(file, fileNode, $"file: {problem?.Replace("product folder", "package")}");
        }
        string? family = Yaml.Get(map, "family") is { } familyNode ? Yaml.Scalar(file, familyNode, "family") : null;
        if (family is { Length: 0 })
        {
            throw Yaml.Fault(file, map, "family is not empty; leave it out to take the font's own");
        }

        string? folder = NpmPackages.Find(productFolder, package);
        if (folder is null)
        {
            throw Yaml.Fault(file, packageNode, $"the npm package '{package}' is not installed in a node_modules folder above the product folder; install the packages of package.json (npm install)");
        }
        string full = Path.Combine(folder, fontFile.Replace('/', Path.DirectorySeparatorChar));
        var info = new FileInfo(full);
        if (!info.Exists || info.LinkTarget is not null)
        {
            throw Yaml.Fault(file, fileNode, info.Exists
                ? $"'{fontFile}' of the package '{package}' is a link, which is not followed"
                : $"the package '{package}' has no file '{fontFile}'");
        }
        return new FontSpec(package, fontFile, family, full);
    }
}
