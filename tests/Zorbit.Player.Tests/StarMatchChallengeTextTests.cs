/*
 * Loads the game's StarMatch/Challenge Lua module into a bare LuaEnvironment and checks how it
 * decodes and encodes QR texts, with no player run. The constructor installs require first,
 * because the script in each test loads the module through it. Each script flattens the decoded
 * tables into one string, so the C# side compares plain text. xUnit builds a new instance for each
 * case, so no Lua state carries over.
 */
using Orvex.Lua;

namespace Zorbit.Player.Tests;

/// <summary>The texts Star Match puts in its QR codes: a challenge, and a friend code with or without a last win.</summary>
public sealed class StarMatchChallengeTextTests : IDisposable
{
    readonly LuaEnvironment _lua = new();

    public StarMatchChallengeTextTests() => StarMatchLua.InstallRequire(_lua);

    [Theory]
    [InlineData("STARMATCH:4:424242:1", "challenge 4 424242 1")]
    [InlineData("STARMATCH-FRIEND:ZB-K7M2QD:1:1234:900", "friend ZB-K7M2QD challenge 1 1234 900")]
    [InlineData("STARMATCH-FRIEND:ZB-K7M2QD", "friend ZB-K7M2QD")]
    // Another game's code, a web address, a code cut short, and the friend prefix's dash taken for any letters.
    [InlineData("OTHERGAME:4:1:1", "none")]
    [InlineData("https://example.com/STARMATCH:4:1:1", "none")]
    [InlineData("STARMATCH:4:424242", "none")]
    [InlineData("STARMATCHXFRIEND:ZB-K7M2QD", "none")]
    public void A_scanned_text_is_read_as_a_challenge_a_friend_or_nothing_of_the_game(string text, string read)
    {
        // The text is pasted into a Lua long bracket, so a case must not contain "]]". Both
        // decoders run on it and a challenge is reported first, so a friend text that also decoded
        // as a challenge would fail its case.
        var result = _lua.DoString($$"""
            local Challenge = require("StarMatch/Challenge")
            local text = [[{{text}}]]
            local c, f = Challenge.decode(text), Challenge.decodeFriend(text)
            if c then return string.format("challenge %d %d %d", c.level, c.seed, c.score) end
            if f then
              local last = f.challenge
              return "friend " .. f.id .. (last and string.format(" challenge %d %d %d", last.level, last.seed, last.score) or "")
            end
            return "none"
            """, "=case")[0];
        Assert.Equal(read, result);
    }

    [Fact]
    public void A_friend_code_carries_the_last_win_and_reads_back_as_written()
    {
        // For the code without a win, tostring turns the absent challenge into "nil", so the
        // expected text also proves that no empty table comes back.
        var result = _lua.DoString("""
            local Challenge = require("StarMatch/Challenge")
            local with = Challenge.decodeFriend(Challenge.encodeFriend("ZB-ABC234", { level = 12, seed = 99, score = 4500 }))
            local without = Challenge.decodeFriend(Challenge.encodeFriend("ZB-ABC234", nil))
            return string.format("%s %d %d %d | %s %s", with.id, with.challenge.level, with.challenge.seed, with.challenge.score,
              without.id, tostring(without.challenge))
            """, "=case")[0];
        Assert.Equal("ZB-ABC234 12 99 4500 | ZB-ABC234 nil", result);
    }

    public void Dispose() => _lua.Dispose();
}
