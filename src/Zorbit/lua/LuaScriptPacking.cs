using Zorbit;

namespace ZorbitSuite;

/// <summary>
/// How a product's Lua scripts are shipped. A product asks for scrambled scripts in its "AppConfigs" with
/// <c>IsEncryptLua = 1</c> in section "ZorbitSuite.Lua"; the packer then ships each script through
/// <see cref="TextEncrypt.Encrypt"/>, with the key this build shares with the running game. The game reads
/// scrambled and plain scripts alike, so the setting only changes what is packed.
/// </summary>
public static class LuaScriptPacking
{
    /// <summary>The section of the setting.</summary>
    public const string Section = "ZorbitSuite.Lua";

    /// <summary>The setting: "1" scrambles the scripts, "0" (the default) ships them as written.</summary>
    public const string EncryptKey = "IsEncryptLua";

    /// <summary>
    /// The transform the packer applies to each script of the product whose "AppConfigs" text is
    /// <paramref name="appConfigsText"/>: <see cref="TextEncrypt.Encrypt"/>, or null to ship them as written.
    /// </summary>
    /// <exception cref="FormatException">The setting is neither "0" nor "1".</exception>
    public static Func<byte[], byte[]>? ScriptTransform(string? appConfigsText)
    {
        string? value = new EngineConfigs(appConfigsText).Get(Section, EncryptKey);
        return value switch
        {
            null or "0" => null,
            "1" => TextEncrypt.Encrypt,
            _ => throw new FormatException($"{Section} / {EncryptKey} must be 0 or 1, not '{value}'."),
        };
    }

    /// <summary>
    /// As <see cref="ScriptTransform(string?)"/> for the product in <paramref name="productFolder"/>, read from its
    /// "AppConfigs" file (named "AppConfigs", "AppConfigs.ini" or "AppConfigs.txt"); without one, or without the folder, scripts ship as written.
    /// </summary>
    /// <exception cref="FormatException">The setting is neither "0" nor "1".</exception>
    public static Func<byte[], byte[]>? ProductScriptTransform(string productFolder)
    {
        if (!Directory.Exists(productFolder))
        {
            return null;
        }
        string? file = Directory.EnumerateFiles(productFolder, "AppConfigs*")
            .Where(static path => Path.GetFileNameWithoutExtension(path) == "AppConfigs"
                && Path.GetExtension(path).ToLowerInvariant() is "" or ".ini" or ".txt")
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
        return file is null ? null : ScriptTransform(File.ReadAllText(file));
    }
}
