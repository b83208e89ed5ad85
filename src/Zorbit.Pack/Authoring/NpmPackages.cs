using System.Text.RegularExpressions;

namespace Zorbit.Pack;

/// <summary>Finds installed npm packages the way Node does: in node_modules of the folder and of each folder above it.</summary>
public static partial class NpmPackages
{
    [GeneratedRegex(@"^(@[a-z0-9][a-z0-9._~-]*/)?[a-z0-9][a-z0-9._~-]*$")]
    private static partial Regex NamePattern();

    /// <summary>True for a package name such as "@scope/name" or "name" (never a path that climbs).</summary>
    public static bool IsValidName(string name) => name.Length <= 214 && NamePattern().IsMatch(name);

    /// <summary>The folder of the installed package <paramref name="name"/>, looked for from <paramref name="startFolder"/> upwards; null when it is nowhere.</summary>
    public static string? Find(string startFolder, string name)
    {
        for (DirectoryInfo? folder = new(Path.GetFullPath(startFolder)); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "node_modules", name.Replace('/', Path.DirectorySeparatorChar));
            if (File.Exists(Path.Combine(candidate, "package.json")))
            {
                return candidate;
            }
        }
        return null;
    }
}
