/*
 * Checks that --config values of the form [Section]Key=Value become override lines and that
 * EngineConfigs lays them over a base text. The overrides are joined with line breaks in
 * command-line order, so a later one wins. Values of another form must fail while parsing.
 */
namespace Zorbit.Player.Tests;

/// <summary>The --config option: settings for one run, merged over the product's AppConfigs.</summary>
public sealed class ConfigOptionTests
{
    [Fact]
    public void Each_value_becomes_a_section_and_a_key_and_later_ones_win()
    {
        var command = new PlayerCommand();
        System.CommandLine.ParseResult parse = command.Parse([
            "--config", "[StarMatch]LeaderboardUrl=http://127.0.0.1:5000/top.txt?a=b",
            "--config", "[Zorbit.UI] UIModuleBridge = ZorbitSuite.PlanoLuaBridge",
            "--config", "[StarMatch]LeaderboardUrl=http://127.0.0.1:6000/top.txt"]);
        Assert.Empty(parse.Errors);
        IReadOnlyList<string> overrides = command.Options(parse).ConfigOverrides;

        // The base text sets both keys, so one shows an override and the other a setting left
        // alone.
        var configs = new EngineConfigs("[StarMatch]\nLeaderboardUrl = http://example.invalid/top.txt\nOther = 1\n", string.Join('\n', overrides));

        // The value keeps the "=" after the first one; the last setting of a key is the one the game reads.
        Assert.Equal("http://127.0.0.1:6000/top.txt", configs.Get("StarMatch", "LeaderboardUrl"));
        Assert.Equal("1", configs.Get("StarMatch", "Other"));
        Assert.Equal("ZorbitSuite.PlanoLuaBridge", configs.Get("Zorbit.UI", "UIModuleBridge"));
        // Read alone, without a base text, the first override still has its own value; only the
        // later one hid it.
        Assert.Equal("http://127.0.0.1:5000/top.txt?a=b", new EngineConfigs(null, overrides[0]).Get("StarMatch", "LeaderboardUrl"));
    }

    /// <summary>
    /// In order: no brackets, no key, no section, no "=", and a line break, which would split the
    /// value once the overrides are joined by lines.
    /// </summary>
    [Theory]
    [InlineData("StarMatch.LeaderboardUrl=x")]
    [InlineData("[StarMatch]=x")]
    [InlineData("[]Key=x")]
    [InlineData("[StarMatch]Key")]
    [InlineData("[StarMatch]Key=a\nb")]
    public void A_value_not_of_the_form_is_refused_with_what_was_given(string text)
    {
        System.CommandLine.ParseResult parse = new PlayerCommand().Parse(["--config", text]);
        Assert.Contains(parse.Errors, e => e.Message.Contains($"not '{text}'", StringComparison.Ordinal));
    }
}
