/*
 * Passes --ads texts through the player's command line and checks the resulting settings or the
 * error messages. Accepted texts go through Parse, which fails on any parse error; refused ones
 * are given to PlayerCommand directly so that their errors can be read. Leaving the option out
 * gives null, while an empty value gives settings with every default.
 */
using Orvex.Ads;

namespace Zorbit.Player.Tests;

public sealed class AdsOptionTests
{
    static AdNetworkSettings? Parse(params string[] args)
    {
        var command = new PlayerCommand();
        System.CommandLine.ParseResult parse = command.Parse(args);
        Assert.Empty(parse.Errors);
        return command.Options(parse).Ads;
    }

    [Fact]
    public void Without_the_option_the_network_keeps_its_defaults()
    {
        Assert.Null(Parse());
    }

    /// <summary>
    /// The empty text shows the defaults: fill 1, latency 0.5, duration 5, no failures and no seed.
    /// Names and "fail" are matched in any case, and a space may follow a comma.
    /// </summary>
    [Theory]
    [InlineData("fill=0.25", 0.25, 0.5, 5.0, false, false, null)]
    [InlineData("latency=2, duration=12.5", 1.0, 2.0, 12.5, false, false, null)]
    [InlineData("init=fail,render=FAIL,seed=-3", 1.0, 0.5, 5.0, true, true, -3)]
    [InlineData("Fill=0,Latency=0,init=ok", 0.0, 0.0, 5.0, false, false, null)]
    [InlineData("", 1.0, 0.5, 5.0, false, false, null)]
    public void Pairs_set_their_settings_over_the_defaults(string text, double fill, double latency, double seconds, bool initFails, bool renderFails, int? seed)
    {
        Assert.Equal(new AdNetworkSettings
        {
            FillRate = fill,
            Latency = latency,
            AdSeconds = seconds,
            InitFails = initFails,
            RenderFails = renderFails,
            Seed = seed,
        }, Parse("--ads", text));
    }

    /// <summary>
    /// Together with the accepted values above, these mark the limits: a latency of 0 is allowed, a
    /// duration of 0 is not.
    /// </summary>
    [Theory]
    [InlineData("fill=2", "--ads fill=2: The fill rate of the ad network must lie between 0 and 1. It was 2.")]
    [InlineData("latency=-1", "must be 0 or more seconds. It was -1.")]
    [InlineData("duration=0", "An ad must run for more than 0 seconds. It was 0.")]
    [InlineData("fill=lots", "'fill=lots' is not one of them")]
    [InlineData("init=maybe", "'init=maybe' is not one of them")]
    [InlineData("speed=3", "--ads takes fill=0..1,latency=SECONDS,duration=SECONDS,init=ok|fail,render=ok|fail,seed=N; 'speed=3' is not one of them.")]
    [InlineData("seed", "'seed' is not one of them")]
    public void Malformed_unknown_or_out_of_range_pairs_are_refused_with_the_value(string text, string message)
    {
        System.CommandLine.ParseResult parse = new PlayerCommand().Parse(["--ads", text]);
        Assert.Contains(message, string.Join(" | ", parse.Errors.Select(e => e.Message)));
    }
}
