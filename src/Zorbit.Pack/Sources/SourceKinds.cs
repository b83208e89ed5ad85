/*
 * Sorts product files into kinds by path alone, without opening them. ProductSources.Scan calls Of
 * in two passes: first with an empty scripts folder to find AppConfigs, then with the folder that
 * text names, turning null results into errors.
 */
namespace Zorbit.Pack;

/// <summary>Which file names make which kind of source.</summary>
internal static class SourceKinds
{
    public const string AppConfigsName = "AppConfigs";

    static readonly Dictionary<string, SourceKind> s_byExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".uitpl"] = SourceKind.Template,
        [".scene"] = SourceKind.Scene,
        [".atlas"] = SourceKind.Atlas,
        [".png"] = SourceKind.Image,
        [".svg"] = SourceKind.Image,
        [".font"] = SourceKind.Font,
        [".shader"] = SourceKind.Shader,
        [".mat"] = SourceKind.Material,
        [".wav"] = SourceKind.Audio,
        [".ogg"] = SourceKind.Audio,
        [".txt"] = SourceKind.Text,
        [".json"] = SourceKind.Text,
        [".csv"] = SourceKind.Text,
        [".xml"] = SourceKind.Text,
        [".yaml"] = SourceKind.Text,
        [".yml"] = SourceKind.Text,
        [".ini"] = SourceKind.Text,
        [".bytes"] = SourceKind.Text,
    };

    /// <summary>The extensions that make assets, for messages.</summary>
    public static string Known => string.Join(", ", s_byExtension.Keys.Order(StringComparer.Ordinal));

    /// <summary>The kind of the file at <paramref name="path"/> (relative to the product), or null when no kind takes it.</summary>
    public static SourceKind? Of(string path, string scriptsFolder)
    {
        string extension = Path.GetExtension(path);
        // Tested before the table, which would make a top-level "AppConfigs.ini" plain Text; the
        // name must match in letter case, the extension need not.
        if (!path.Contains('/') && Path.GetFileNameWithoutExtension(path) == AppConfigsName
            && (extension.Length == 0 || extension.Equals(".ini", StringComparison.OrdinalIgnoreCase) || extension.Equals(".txt", StringComparison.OrdinalIgnoreCase)))
        {
            return SourceKind.AppConfigs;
        }
        if (extension.Equals(".lua", StringComparison.OrdinalIgnoreCase))
        {
            // The added slash keeps "Lua2/a.lua" out of a folder "Lua"; the match is
            // case-sensitive, and an empty folder gives null.
            return scriptsFolder.Length > 0 && path.StartsWith(scriptsFolder + "/", StringComparison.Ordinal) ? SourceKind.Script : null;
        }
        // A name without an extension looks up an empty string, which the table lacks, and gives
        // null.
        return s_byExtension.TryGetValue(extension, out SourceKind kind) ? kind : null;
    }
}
