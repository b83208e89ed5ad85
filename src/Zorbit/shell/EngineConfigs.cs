namespace Zorbit;

/// <summary>
/// The framework configuration: the built-in <see cref="DefaultEngineConfigs"/> with the application's INI
/// text merged over it. A section or key of the application's text adds to or replaces the default of the
/// same name; defaults it does not mention stay. Sections and keys are exact-case.
/// </summary>
public sealed class EngineConfigs
{
    /// <summary>The built-in default configuration text.</summary>
    public const string DefaultEngineConfigs = """
        [Zorbit]
        ProductRelPath = Product
        AssetBundleBuildRelPath = Product/Bundles
        StreamingBundlesFolderName = Bundles
        AssetBundleExt = .bytes
        IsLoadAssetBundle = 1
        ;whether use assetdata.loadassetatpath insead of load asset bundle, editor only
        IsEditorLoadAsset = 0

        [Zorbit.Setting]
        SettingSourcePath = Product/SettingSource
        SettingCompiledPath = Product/Setting
        ;Folder in Resources
        SettingResourcesPath = Setting
        SettingCodeIgnorePattern = (I18N/.*)|(StringsTable.*)

        [Zorbit.UI]
        UIModuleBridge = Zorbit.UI.PlanoBridge
        """;

    static readonly IniText s_defaults = IniText.Parse(DefaultEngineConfigs);

    readonly IniText _configs;

    /// <summary>
    /// Builds the configuration from the defaults and <paramref name="text"/>, the application's INI text
    /// (null, empty or blank: the defaults alone), with <paramref name="overrides"/> (INI text, usually none)
    /// merged over both. Lines of either text that the INI reader skips are logged as warnings naming the line.
    /// </summary>
    public EngineConfigs(string? text, string? overrides = null)
    {
        IniText application = IniText.Parse(text);
        foreach (IniWarning warning in application.Warnings)
        {
            Log.Warning("AppConfigs: {0}", warning);
        }
        _configs = s_defaults.MergedWith(application);
        if (!string.IsNullOrWhiteSpace(overrides))
        {
            IniText host = IniText.Parse(overrides);
            foreach (IniWarning warning in host.Warnings)
            {
                Log.Warning("Config overrides: {0}", warning);
            }
            _configs = _configs.MergedWith(host);
        }
    }

    /// <summary>The section names, defaults first.</summary>
    public IEnumerable<string> SectionNames => _configs.SectionNames;

    /// <summary>The value of <paramref name="key"/> in <paramref name="section"/>, or null when either is missing.</summary>
    public string? Get(string section, string key)
    {
        ArgumentNullException.ThrowIfNull(section);
        ArgumentNullException.ThrowIfNull(key);
        return _configs.Get(section, key);
    }

    /// <summary>The keys of <paramref name="section"/> with their values, or null when there is no such section.</summary>
    public IReadOnlyDictionary<string, string>? GetSection(string section)
    {
        ArgumentNullException.ThrowIfNull(section);
        return _configs.GetSection(section);
    }
}
