namespace Zorbit.Pack;

/// <summary>
/// The settings the packer takes from the product's "AppConfigs" INI text: the bundle suffix, the bundle
/// folder name, the scripts folder and whether scripts ship scrambled, with the shell's defaults where the text is silent.
/// </summary>
internal sealed class ProductConfig
{
    public const string DefaultBundleSuffix = ".bytes";
    public const string DefaultBundlesFolder = "Bundles";

    /// <summary>"Zorbit" / AssetBundleExt: the suffix of bundle and script files.</summary>
    public string BundleSuffix { get; private init; } = DefaultBundleSuffix;

    /// <summary>"Zorbit" / StreamingBundlesFolderName: the folder of the bundles in the in-app root.</summary>
    public string BundlesFolder { get; private init; } = DefaultBundlesFolder;

    /// <summary>"ZorbitSuite.Lua" / LuaPath: the scripts folder relative to the product folder; empty when not set.</summary>
    public string ScriptsFolder { get; private init; } = "";

    /// <summary>The line of the LuaPath setting, for messages; 0 when it is not set.</summary>
    public int ScriptsFolderLine { get; private init; }

    /// <summary>"ZorbitSuite.Lua" / IsEncryptLua = 1: scripts ship scrambled by the shell's <see cref="TextEncrypt"/>.</summary>
    public bool EncryptScripts { get; private init; }

    /// <summary>The settings of a product without "AppConfigs".</summary>
    public static ProductConfig Defaults { get; } = new();

    /// <summary>Reads the INI <paramref name="text"/> of <paramref name="file"/>; faults go to <paramref name="errors"/>.</summary>
    public static ProductConfig Parse(string file, string text, List<PackError> errors)
    {
        string? suffix = null, folder = null, scripts = null, encrypt = null;
        int suffixLine = 0, folderLine = 0, scriptsLine = 0, encryptLine = 0;
        string section = "";
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int number = i + 1;
            string line = lines[i].Trim(' ', '\t', '\r', '\uFEFF');
            if (line.Length == 0 || line[0] is ';' or '#')
            {
                continue;
            }
            if (line[0] == '[')
            {
                if (line[^1] != ']' || line.Length < 3)
                {
                    errors.Add(new PackError(file, number, 1, $"'{line}' opens a section but is not of the form [Section]"));
                    continue;
                }
                section = line[1..^1].Trim(' ', '\t');
                continue;
            }
            int equals = line.IndexOf('=');
            if (equals <= 0)
            {
                errors.Add(new PackError(file, number, 1, $"'{line}' is neither a [Section], a key = value line nor a ';' comment"));
                continue;
            }
            string key = line[..equals].Trim(' ', '\t');
            string value = line[(equals + 1)..].Trim(' ', '\t');
            switch (section, key)
            {
                case ("Zorbit", "AssetBundleExt"):
                    (suffix, suffixLine) = (value, number);
                    break;
                case ("Zorbit", "StreamingBundlesFolderName"):
                    (folder, folderLine) = (value, number);
                    break;
                case (ZorbitSuite.LuaScriptPacking.Section, "LuaPath"):
                    (scripts, scriptsLine) = (value, number);
                    break;
                case (ZorbitSuite.LuaScriptPacking.Section, ZorbitSuite.LuaScriptPacking.EncryptKey):
                    (encrypt, encryptLine) = (value, number);
                    break;
            }
        }

        if (suffix is not null && !(suffix.Length > 1 && suffix[0] == '.' && suffix.IndexOfAny(['/', '\\', ':']) < 0))
        {
            errors.Add(new PackError(file, suffixLine, 1, $"AssetBundleExt '{suffix}' is not a file suffix such as '.bytes'"));
            suffix = null;
        }
        if (folder is not null && (folder.Length == 0 || folder is "." or ".." || folder.IndexOfAny(['/', '\\', ':']) >= 0))
        {
            errors.Add(new PackError(file, folderLine, 1, $"StreamingBundlesFolderName '{folder}' is not a single folder name"));
            folder = null;
        }
        if (scripts is not null)
        {
            string? normalized = ProductPaths.Normalize(scripts, out string? problem);
            if (normalized is null)
            {
                errors.Add(new PackError(file, scriptsLine, 1, $"LuaPath: {problem}"));
            }
            scripts = normalized;
        }
        if (encrypt is not null and not ("0" or "1"))
        {
            errors.Add(new PackError(file, encryptLine, 1, $"{ZorbitSuite.LuaScriptPacking.EncryptKey} must be 0 or 1, not '{encrypt}'"));
            encrypt = null;
        }
        return new ProductConfig
        {
            EncryptScripts = encrypt == "1",
            BundleSuffix = suffix ?? DefaultBundleSuffix,
            BundlesFolder = folder ?? DefaultBundlesFolder,
            ScriptsFolder = scripts ?? "",
            ScriptsFolderLine = scripts is null ? 0 : scriptsLine,
        };
    }
}
