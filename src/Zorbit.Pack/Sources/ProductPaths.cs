namespace Zorbit.Pack;

/// <summary>Checks paths written in sources: relative, with "/" between folders, never leaving their root.</summary>
internal static class ProductPaths
{
    /// <summary>
    /// Normalises <paramref name="path"/> (relative to some root, "/" between folders; "." and inner ".."
    /// steps are folded). Returns null with the reason in <paramref name="problem"/> when the path is empty,
    /// absolute, uses back-slashes or climbs out of its root.
    /// </summary>
    public static string? Normalize(string path, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(path))
        {
            problem = "the path is empty";
            return null;
        }
        if (path.Contains('\\'))
        {
            problem = $"the path '{path}' uses '\\'; write '/' between folders";
            return null;
        }
        if (path.StartsWith('/') || Path.IsPathRooted(path) || path.Contains(':'))
        {
            problem = $"the path '{path}' is absolute; paths are relative to the product folder";
            return null;
        }
        var parts = new List<string>();
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".")
            {
                continue;
            }
            if (part == "..")
            {
                if (parts.Count == 0)
                {
                    problem = $"the path '{path}' leaves the product folder";
                    return null;
                }
                parts.RemoveAt(parts.Count - 1);
                continue;
            }
            parts.Add(part);
        }
        if (parts.Count == 0)
        {
            problem = $"the path '{path}' names no file";
            return null;
        }
        return string.Join('/', parts);
    }

    /// <summary>True when <paramref name="inner"/> is <paramref name="outer"/> or lies inside it (full paths).</summary>
    public static bool IsInside(string inner, string outer)
    {
        string a = Path.TrimEndingDirectorySeparator(Path.GetFullPath(inner));
        string b = Path.TrimEndingDirectorySeparator(Path.GetFullPath(outer));
        StringComparison comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        return a.Equals(b, comparison) || a.StartsWith(b + Path.DirectorySeparatorChar, comparison);
    }
}
