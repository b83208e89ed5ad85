/*
 * Checks which font families the player installs as fallbacks for a product folder and what it
 * warns about. Warnings arrive through a static console event, so the constructor subscribes and
 * Dispose unsubscribes. One list gathers the warnings of both installs in the test.
 */
using Orvex;
using Orvex.UI;

namespace Zorbit.Player.Tests;

public sealed class DeviceFontsTests : IDisposable
{
    readonly List<string> _warnings = new();

    public DeviceFontsTests() => Orvex.Console.MessageLogged += Record;

    void Record(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Warning)
        {
            _warnings.Add(message);
        }
    }

    [Fact]
    public void The_system_fonts_come_from_the_npm_packages_above_the_product_and_missing_ones_are_reported()
    {
        string repository = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(repository, "Zorbit.slnx")))
        {
            repository = Path.GetDirectoryName(repository)!;
        }
        DeviceFonts.Install(Path.Combine(repository, "game", "Product"));
        Assert.Equal(["Inter", "Noto Sans SC"], FontFallbacks.Default.Select(f => f.FamilyName));
        // The list is not cleared between installs, so it has to be checked here, before the
        // second one adds its two warnings.
        Assert.Empty(_warnings);

        string bare = Directory.CreateTempSubdirectory("zorbit-no-fonts-").FullName;
        try
        {
            DeviceFonts.Install(bare);
        }
        finally
        {
            Directory.Delete(bare);
        }
        // An empty list after the second install shows that Install replaces the earlier
        // fallbacks.
        Assert.Empty(FontFallbacks.Default);
        Assert.Equal(2, _warnings.Count(w => w.Contains("is not installed above")));
    }

    public void Dispose() => Orvex.Console.MessageLogged -= Record;
}
