/*
 * Checks the configuration that AppEngine.GetConfig serves, which is the built-in INI defaults
 * with the AppConfigs resource merged over them. A test puts its AppConfigs text in place first
 * and then asks for values, because the merged result is kept after the first read. Later changes
 * to the resource show only after PreloadConfigs with forceReload. Misses and malformed lines are
 * followed through the captured errors and warnings.
 */
using Orvex;

namespace Zorbit.Tests;

public sealed class ConfigTests : ShellTest
{
    public ConfigTests() => StartEngine(DevicePlatform.Android);

    [Fact]
    public void Default_text_holds_exactly_the_default_keys_and_its_two_comments()
    {
        var expected = new Dictionary<string, Dictionary<string, string>>
        {
            ["Zorbit"] = new()
            {
                ["ProductRelPath"] = "Product",
                ["AssetBundleBuildRelPath"] = "Product/Bundles",
                ["StreamingBundlesFolderName"] = "Bundles",
                ["AssetBundleExt"] = ".bytes",
                ["IsLoadAssetBundle"] = "1",
                ["IsEditorLoadAsset"] = "0",
            },
            ["Zorbit.Setting"] = new()
            {
                ["SettingSourcePath"] = "Product/SettingSource",
                ["SettingCompiledPath"] = "Product/Setting",
                ["SettingResourcesPath"] = "Setting",
                ["SettingCodeIgnorePattern"] = "(I18N/.*)|(StringsTable.*)",
            },
            ["Zorbit.UI"] = new() { ["UIModuleBridge"] = "Zorbit.UI.PlanoBridge" },
        };

        var defaults = IniText.Parse(EngineConfigs.DefaultEngineConfigs);

        Assert.Empty(defaults.Warnings);
        // Section names are compared in order; the keys inside a section are compared as
        // dictionaries, where order does not count.
        Assert.Equal(expected.Keys, defaults.SectionNames);
        foreach ((string section, Dictionary<string, string> keys) in expected)
        {
            Assert.Equal(keys, defaults.GetSection(section)!.ToDictionary());
        }
        string[] lines = EngineConfigs.DefaultEngineConfigs.Split('\n');
        Assert.Equal("IsEditorLoadAsset = 0", lines[Array.IndexOf(lines, ";whether use assetdata.loadassetatpath insead of load asset bundle, editor only") + 1]);
        Assert.Equal("SettingResourcesPath = Setting", lines[Array.IndexOf(lines, ";Folder in Resources") + 1]);
    }

    /// <summary>
    /// Each row gives the AppConfigs text, a section, a key and the expected value, with null for a
    /// miss. Replacing one key leaves the other keys and sections at their defaults. Names are
    /// case-sensitive: in the last row "[zorbit]" becomes a section of its own, so "Zorbit" keeps
    /// ".bytes".
    /// </summary>
    public static TheoryData<string?, string, string, string?> Lookups => new()
    {
        { null, "Zorbit", "AssetBundleExt", ".bytes" },
        { " \t\n \n", "Zorbit", "AssetBundleExt", ".bytes" },
        { "[Zorbit]\nAssetBundleExt = .dat", "Zorbit", "AssetBundleExt", ".dat" },
        { "[Zorbit]\nAssetBundleExt = .dat", "Zorbit", "ProductRelPath", "Product" },
        { "[Zorbit]\nAssetBundleExt = .dat", "Zorbit.UI", "UIModuleBridge", "Zorbit.UI.PlanoBridge" },
        { "[Zorbit]\n\tAssetBundleExt\t=\t .dat \t", "Zorbit", "AssetBundleExt", ".dat" },
        { "[ZorbitSuite.Lua]\nLuaPath = Lua", "ZorbitSuite.Lua", "LuaPath", "Lua" },
        { "[ZorbitSuite.Lua]\n;LuaPath = Old\nLuaPath = Lua", "ZorbitSuite.Lua", "LuaPath", "Lua" },
        { "[Zorbit.UI]\nUIModuleBridge = ZorbitSuite.PlanoLuaBridge", "Zorbit.UI", "UIModuleBridge", "ZorbitSuite.PlanoLuaBridge" },
        { null, "ZorbitSuite.Lua", "LuaPath", null },
        { null, "zorbit", "AssetBundleExt", null },
        { null, "Zorbit", "assetbundleext", null },
        { null, "Nowhere", "AssetBundleExt", null },
        { "[zorbit]\nAssetBundleExt = .dat", "Zorbit", "AssetBundleExt", ".bytes" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void AppConfigs_merges_over_the_defaults_by_exact_section_and_key(string? appConfigs, string section, string key, string? expected)
    {
        SetAppConfigs(appConfigs);

        // The same lookup is made through the cached engine configuration and through a freshly
        // built EngineConfigs, and both must agree.
        Assert.Equal(expected, AppEngine.GetConfig(section, key, showLog: false));
        Assert.Equal(expected, new EngineConfigs(appConfigs).Get(section, key));
    }

    /// <summary>
    /// A miss is not remembered: the same question asked twice logs two errors, and the third call
    /// stays silent only because of showLog.
    /// </summary>
    [Fact]
    public void A_miss_logs_once_per_call_unless_asked_not_to()
    {
        Assert.Null(AppEngine.GetConfig("Nowhere", "Key"));
        Assert.Null(AppEngine.GetConfig("Nowhere", "Key"));
        Assert.Null(AppEngine.GetConfig("Nowhere", "Key", showLog: false));

        Assert.Equal(2, Errors.Count);
        Assert.All(Errors, e => Assert.StartsWith("[ERROR]Cannot get config, section: Nowhere, key: Key\n\n", e));
    }

    /// <summary>
    /// The enum member's name serves as the key. SettingExt has no entry in the defaults, so it
    /// gives null and logs one error, while the other members log none.
    /// </summary>
    [Theory]
    [InlineData(ZorbitDefaultConfigs.AssetBundleExt, ".bytes")]
    [InlineData(ZorbitDefaultConfigs.ProductRelPath, "Product")]
    [InlineData(ZorbitDefaultConfigs.AssetBundleBuildRelPath, "Product/Bundles")]
    [InlineData(ZorbitDefaultConfigs.StreamingBundlesFolderName, "Bundles")]
    [InlineData(ZorbitDefaultConfigs.SettingExt, null)]
    public void The_short_form_reads_the_Zorbit_section_by_the_members_name(ZorbitDefaultConfigs cfg, string? expected)
    {
        Assert.Equal(expected, AppEngine.GetConfig(cfg));
        Assert.Equal(expected is null ? 1 : 0, Errors.Count);
    }

    [Fact]
    public void AppConfigs_is_read_once_until_a_forced_reload()
    {
        SetAppConfigs("[Zorbit]\nAssetBundleExt = .one");
        EngineConfigs loaded = AppEngine.PreloadConfigs();

        // Removes the resource while the merged configuration is already held, so ".one" must
        // survive until the reload.
        Resources.ClearContent();
        Assert.Same(loaded, AppEngine.PreloadConfigs());
        Assert.Equal(".one", AppEngine.GetConfig(ZorbitDefaultConfigs.AssetBundleExt));

        // The forced reload builds a new object. The resource is gone by now, so the value falls
        // back to the default ".bytes".
        Assert.NotSame(loaded, AppEngine.PreloadConfigs(forceReload: true));
        Assert.Equal(".bytes", AppEngine.GetConfig(ZorbitDefaultConfigs.AssetBundleExt));
    }

    [Fact]
    public void Malformed_lines_are_skipped_with_a_warning_naming_the_line()
    {
        SetAppConfigs("[Zorbit]\nAssetBundleExt = .dat\nthis is no setting\n= no key");

        Assert.Equal(".dat", AppEngine.GetConfig(ZorbitDefaultConfigs.AssetBundleExt));
        // Reloading the unchanged text must not repeat the warnings: the collection below accepts
        // exactly two. Line numbers count from 1 and include the section header, hence 3 and 4.
        AppEngine.PreloadConfigs(forceReload: true);

        Assert.Collection(Warnings,
            w => Assert.Equal("AppConfigs: INI line 3: neither a section header nor a key = value line: \"this is no setting\"", w),
            w => Assert.Equal("AppConfigs: INI line 4: neither a section header nor a key = value line: \"= no key\"", w));
    }
}
