/*
 * Checks how IniText turns text into sections, keys and values, which warnings it collects, and
 * how two parsed texts merge. Parsing does not throw on malformed lines in these cases: it skips
 * them, records a warning with a line number counted from 1, and reads on. Flatten turns a parsed
 * text into plain strings so that whole results can be compared, and the built-in engine defaults
 * serve as the realistic input.
 */
namespace Zorbit.Tests;

public sealed class IniTextTests
{
    // The built-in defaults of the module host, comments included.
    private const string Defaults = EngineConfigs.DefaultEngineConfigs;

    public static TheoryData<string, string?, string[], int[]> Texts => new()
    {
        { "nothing", null, [], [] },
        { "blank", " \t\r\n\n", [], [] },
        { "spaces and tabs trimmed, comments skipped", "[S]\n  a =  1 \n\tb\t=\tx y\t\n ; c = 3\n;[T]\n", ["S|a|1", "S|b|x y"], [] },
        { "CR LF, CR and a byte-order mark", "\uFEFF[S]\r\na=1\rb=2\r\n", ["S|a|1", "S|b|2"], [] },
        { "exact-case sections and keys", "[S]\nKey=a\nkey=b\n[s]\nKey=c", ["S|Key|a", "S|key|b", "s|Key|c"], [] },
        { "value keeps = and ;", "[S]\nurl = a=b;c\npattern=(I18N/.*)|(StringsTable.*)", ["S|url|a=b;c", "S|pattern|(I18N/.*)|(StringsTable.*)"], [] },
        { "empty value", "[S]\nk =\nj= \t", ["S|k|", "S|j|"], [] },
        { "section name trimmed, empty section kept", "[ Zorbit.UI ]\n[Empty]\n", ["Zorbit.UI", "Empty"], [] },
        { "repeated section continues it", "[S]\na=1\n[T]\nb=2\n[S]\nc=3", ["S|a|1", "S|c|3", "T|b|2"], [] },
        { "repeated key keeps the last value", "[S]\na=1\na=2", ["S|a|2"], [3] },
        { "key before any section", "a=1\n[S]\nb=2", ["S|b|2"], [1] },
        {
            "malformed lines skipped, the rest read",
            "[S]\nno equals sign\n= value\n[unclosed\n[]\n[ ]\n[a]b\nok = yes\n#hash = comment?",
            ["S|ok|yes", "S|#hash|comment?"],
            [2, 3, 4, 5, 6, 7]
        },
        { "malformed header does not switch section", "[S]\n[T\nk=v", ["S|k|v"], [2] },
    };

    /// <summary>
    /// Both sides are sorted, so these rows do not pin the order of entries. The label serves only
    /// to identify the row in the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void Parses_sections_keys_and_values(string name, string? text, string[] expected, int[] warningLines)
    {
        var ini = IniText.Parse(text);

        Assert.True(expected.Order().SequenceEqual(Flatten(ini).Order()), $"{name}: got {string.Join(", ", Flatten(ini))}");
        Assert.Equal(warningLines, ini.Warnings.Select(warning => warning.LineNumber));
    }

    public static TheoryData<string, string[]> Reasons => new()
    {
        { "[unclosed\n[]\n[ ]\n[a]b", ["1 not a section header", "2 not a section header", "3 not a section header", "4 not a section header"] },
        { "[S]\nno equals sign\n= value", ["2 neither a section header nor a key = value line", "3 neither a section header nor a key = value line"] },
        { "a=1\n[S]", ["1 key outside any section"] },
        { "[S]\na=1\na=2\n[T]\na=3\n[S]\na=4", ["3 repeated key, this value replaces the earlier one", "7 repeated key, this value replaces the earlier one"] },
    };

    [Theory]
    [MemberData(nameof(Reasons))]
    public void Each_warning_says_why_its_line_was_skipped_or_overridden(string text, string[] expected)
    {
        Assert.Equal(expected, IniText.Parse(text).Warnings.Select(warning => $"{warning.LineNumber} {warning.Reason}"));
    }

    /// <summary>
    /// The warning keeps the line with its surrounding spaces, although parsing trims keys and
    /// values, so it can be matched with the source text.
    /// </summary>
    [Fact]
    public void Warning_names_the_line_it_skipped()
    {
        var warning = Assert.Single(IniText.Parse("[S]\n  oops  \n").Warnings);

        Assert.Equal(2, warning.LineNumber);
        Assert.Equal("  oops  ", warning.Line);
        Assert.Contains("line 2", warning.ToString());
        Assert.Contains("\"  oops  \"", warning.ToString());
    }

    [Fact]
    public void Defaults_read_as_written()
    {
        var ini = IniText.Parse(Defaults);

        Assert.Empty(ini.Warnings);
        Assert.Equal(".bytes", ini.Get("Zorbit", "AssetBundleExt"));
        Assert.Equal("0", ini.Get("Zorbit", "IsEditorLoadAsset"));
        Assert.Equal("(I18N/.*)|(StringsTable.*)", ini.Get("Zorbit.Setting", "SettingCodeIgnorePattern"));
        Assert.Equal("Zorbit.UI.PlanoBridge", ini.Get("Zorbit.UI", "UIModuleBridge"));
        // Counts keys, since only entries with a key contain the separator. Adding or removing a
        // default key changes this number and the 12 in the merge test.
        Assert.Equal(11, Flatten(ini).Count(entry => entry.Contains('|')));
        // A missing section and a missing key in an existing section both read as null, and
        // section names are matched by exact case.
        Assert.Null(ini.Get("ZorbitSuite.Lua", "LuaPath"));
        Assert.Null(ini.Get("Zorbit", "LuaPath"));
        Assert.Null(ini.GetSection("zorbit"));
    }

    /// <summary>
    /// The app text replaces one default key and adds one in a new section, so 11 keys become 12.
    /// The merge builds a new result: the last two checks read the defaults again and find them
    /// unchanged.
    /// </summary>
    [Fact]
    public void Merged_text_adds_and_replaces_keys_and_keeps_everything_it_does_not_mention()
    {
        var defaults = IniText.Parse(Defaults);
        var app = IniText.Parse("[Zorbit]\nAssetBundleExt = .pak\n[ZorbitSuite.Lua]\nLuaPath = Lua\n");

        var merged = defaults.MergedWith(app);

        Assert.Equal(".pak", merged.Get("Zorbit", "AssetBundleExt"));
        Assert.Equal("Lua", merged.Get("ZorbitSuite.Lua", "LuaPath"));
        Assert.Equal("Product", merged.Get("Zorbit", "ProductRelPath"));
        Assert.Equal("Zorbit.UI.PlanoBridge", merged.Get("Zorbit.UI", "UIModuleBridge"));
        Assert.Equal(12, Flatten(merged).Count(entry => entry.Contains('|')));
        Assert.Equal(".bytes", defaults.Get("Zorbit", "AssetBundleExt"));
        Assert.Null(defaults.Get("ZorbitSuite.Lua", "LuaPath"));
    }

    /// <summary>
    /// Here the entries are compared unsorted, so merging an empty text must keep their order too.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \n\t")]
    [InlineData("; only a comment")]
    public void Merging_an_empty_text_changes_nothing(string? text)
    {
        var defaults = IniText.Parse(Defaults);

        var merged = defaults.MergedWith(IniText.Parse(text));

        Assert.Equal(Flatten(defaults), Flatten(merged));
    }

    [Fact]
    public void Merged_text_carries_the_warnings_of_both()
    {
        var merged = IniText.Parse("bad\n[S]").MergedWith(IniText.Parse("[S]\n\nalso bad"));

        Assert.Equal([("bad", 1), ("also bad", 3)], merged.Warnings.Select(warning => (warning.Line, warning.LineNumber)));
    }

    /// <summary>
    /// Gives section|key|value for each key and the bare section name for a section without keys,
    /// so that empty sections stay visible in comparisons.
    /// </summary>
    private static IEnumerable<string> Flatten(IniText ini) =>
        ini.SectionNames.SelectMany(section =>
        {
            // The names come from the same object, so the lookup is expected to find each section.
            var keys = ini.GetSection(section)!;
            return keys.Count == 0 ? [section] : keys.Select(pair => $"{section}|{pair.Key}|{pair.Value}");
        });
}
