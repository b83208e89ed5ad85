/*
 * Plays the sample product headless with different LaunchScreen settings and checks the pixels of
 * its screenshots or the error that stops the start. Run puts together the arguments the tests
 * share, Shot decodes a screenshot and Near compares colours. Each test has its own temporary
 * folder for the device and the pictures.
 */
using Orvex;

namespace Zorbit.Player.Tests;

/// <summary>The product's launch screen: from the first frame until the game's first window, and clear errors for a bad setting.</summary>
public sealed class LaunchScreenTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-player-launch-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The extra arguments go last, after the product, device and time step that the runs have in
    /// common.
    /// </summary>
    string[] Run(params string[] more) =>
        ["--headless", "--product", SampleGameRun.ProductFolder(), "--device", Path.Combine(_root, "device"), "--fixed-dt", "0.02", .. more];

    static ScreenImage Shot(string file) => ScreenImage.DecodeFile(File.ReadAllBytes(file));

    /// <summary>
    /// Allows 0.02 per channel, about 5 of 255 steps, for rounding in drawing and in the image
    /// file; alpha is not compared.
    /// </summary>
    static void Near(Color expected, Color actual) =>
        Assert.True(
            MathF.Abs(expected.R - actual.R) < 0.02f && MathF.Abs(expected.G - actual.G) < 0.02f && MathF.Abs(expected.B - actual.B) < 0.02f,
            $"expected {expected}, got {actual}");

    [Fact]
    public void The_sample_shows_its_colour_and_star_from_the_first_frame_and_the_menu_once_it_opens()
    {
        string first = Path.Combine(_root, "first.png");
        string menu = Path.Combine(_root, "menu.png");

        // Both pictures come from one run: frame 1 shows the launch screen, and by frame 40 the
        // menu must have replaced it.
        SampleGameRun run = SampleGameRun.Play(Run("--frames", "40", "--screenshot", first + "@1", "--screenshot", menu + "@40"));

        Assert.Equal(0, run.ExitCode);
        ScreenImage launch = Shot(first);
        Near(Color.FromBytes(0x1B, 0x11, 0x47), launch.GetPixel(5, 5));
        Near(Color.FromBytes(0x1B, 0x11, 0x47), launch.GetPixel(440, 790));
        // The yellow star in the middle.
        Color star = launch.GetPixel(225, 400);
        // The bounds are loose, as they need only tell a yellow star from the dark violet around
        // it.
        Assert.True(star.R > 0.8f && star.G > 0.6f && star.B < 0.7f, $"the centre is {star}");
        Assert.Contains("Main menu opened", run.Infos);
        // The menu's own picture, with no launch colour left over it: the menu's panel is in the middle.
        Assert.NotEqual(launch.GetPixel(225, 400), Shot(menu).GetPixel(225, 400));
        Assert.NotEqual(launch.GetPixel(5, 5), Shot(menu).GetPixel(5, 5));
    }

    [Fact]
    public void A_colour_alone_fills_the_screen()
    {
        string first = Path.Combine(_root, "first.png");

        // The --config argument replaces the product's own setting for this run, and with no image
        // named only the colour is drawn.
        SampleGameRun run = SampleGameRun.Play(Run("--frames", "1", "--screenshot", first + "@1", "--config", "[Zorbit]LaunchScreen=#FF8000"));

        Assert.Equal(0, run.ExitCode);
        Near(new Color(1f, 128 / 255f, 0f), Shot(first).GetPixel(225, 400));
    }

    /// <summary>
    /// The rows cover a word in place of a colour, a colour with four digits, and two image paths
    /// that the player reports as not in the package.
    /// </summary>
    [Theory]
    [InlineData("orange Art/StarYellow.svg", "must start with a colour as #RRGGBB or #RRGGBBAA, not 'orange'")]
    [InlineData("#FF80 Art/StarYellow.svg", "not '#FF80'")]
    [InlineData("#FF8000 Art/Missing.svg", "names the image 'Art/Missing.svg', which the package does not hold")]
    [InlineData("#FF8000 Lua/Main.lua", "which the package does not hold")]
    public void A_setting_that_cannot_be_shown_stops_the_start_and_says_why(string setting, string reason)
    {
        SampleGameRun run = SampleGameRun.Play(Run("--frames", "1", "--config", "[Zorbit]LaunchScreen=" + setting));

        Assert.Equal(1, run.ExitCode);
        // The common opening names the setting, and the reason then tells which part of it is
        // wrong.
        Assert.Contains("Zorbit player: the game cannot start. AppConfigs: LaunchScreen", run.ErrorOutput);
        Assert.Contains(reason, run.ErrorOutput);
    }
}
