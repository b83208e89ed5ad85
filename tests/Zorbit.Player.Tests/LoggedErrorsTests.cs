namespace Zorbit.Player.Tests;

/// <summary>The run's error count holds however many errors come, while only the first and the latest are kept.</summary>
public sealed class LoggedErrorsTests
{
    [Fact]
    public void Every_error_is_counted_and_the_first_and_latest_are_kept()
    {
        string tag = Guid.NewGuid().ToString("N");
        using var logged = new LoggedErrors();

        for (int i = 0; i < 300; i++)
        {
            Orvex.Console.LogError($"{tag}-{i}.", echo: false);
        }

        // Other tests may log at the same time: they only add to the count and push older messages out.
        Assert.True(logged.Count >= 300, $"{logged.Count} errors counted");
        Assert.NotNull(logged.FirstMentioning($"{tag}-299."));
        Assert.Null(logged.FirstMentioning($"{tag}-10."));
        if (logged.First!.StartsWith(tag, StringComparison.Ordinal))
        {
            Assert.Equal($"{tag}-0.", logged.First);
            Assert.Equal(logged.First, logged.FirstMentioning($"{tag}-0."));
        }
    }
}
