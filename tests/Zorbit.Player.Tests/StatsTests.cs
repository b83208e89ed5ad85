/*
 * Checks the frame statistics at three levels. StageSeries is fed made-up frames whose figures can
 * be worked out by hand, PercentileSketch is measured against the exact percentile that
 * StageSeries computes from the sorted values, and the sample game is run with and without --stats
 * to compare its output and a pixel of its screen. SecondLine picks the figures out of the report
 * printed while the game runs.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Orvex;
using Zorbit.Player.Stats;

namespace Zorbit.Player.Tests;

/// <summary>The --stats figures: the summary's spread of each stage, and a real run of the sample game with the overlay.</summary>
public sealed partial class StatsTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-player-stats-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The rank is 0.95 times the count, rounded up: 20 values give rank 19, 21 give 19.95 and so
    /// rank 20, and 10 give 9.5 and so rank 10, the outlier of 100.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 5)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 }, 19)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21 }, 20)]
    [InlineData(new double[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 100 }, 100)]
    public void The_95th_percentile_is_the_nearest_rank(double[] sorted, double expected) =>
        Assert.Equal(expected, StageSeries.Percentile(sorted, 0.95));

    [Fact]
    public void The_summary_gives_each_stage_its_mean_95th_percentile_and_max_and_leaves_none_out()
    {
        var series = new StageSeries();
        int stages = Enum.GetValues<FramePhase>().Length;
        for (int frame = 1; frame <= 20; frame++)
        {
            // One slot for each phase, indexed by the phase's value; the slots left at zero must
            // still be reported, as the layout figure below shows.
            double[] seconds = new double[stages];
            seconds[(int)FramePhase.Scripts] = frame / 1000.0;
            seconds[(int)FramePhase.Present] = 0.002;
            // A single frame of 20 allocates: the mean is 4096 / 20 = 204.8, shown as 205 B, while
            // rank 19 of the sorted values is still 0.
            series.Add(seconds, frame == 20 ? 4096 : 0);
        }

        string line = series.Describe();

        Assert.Contains("stats over 20 frames", line);
        // Scripts run from 1 to 20 ms and Present adds a steady 2 ms, so the total's mean is 10.5
        // + 2, its 95th percentile 19 + 2 and its maximum 20 + 2.
        Assert.Contains("total 12.50/21.00/22.00", line);
        Assert.Contains("scripts 10.50/19.00/20.00", line);
        Assert.Contains("raster/submit 2.00/2.00/2.00", line);
        Assert.Contains("layout 0.00/0.00/0.00", line);
        Assert.Contains("Allocated a frame: mean 205 B, 95% 0 B, max 4.0 KB.", line);
        Assert.Equal("Zorbit player: stats: no frame was measured.", new StageSeries().Describe());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_sketch_keeps_a_fixed_size_and_its_percentiles_are_the_nearest_rank_within_one_percent_above(int seed)
    {
        var random = new Random(seed);
        var sketch = new PercentileSketch(1e-7, 3600);
        var values = new List<double>();
        for (int i = 0; i < 50_000; i++)
        {
            // Mostly quick frames with a long tail of slow ones, as a game's frames go.
            double value = random.NextDouble() < 0.9 ? 0.004 + random.NextDouble() * 0.004 : Math.Exp(random.NextDouble() * 8) / 1000;
            // The list keeps every value for the exact answer, while the sketch has to answer
            // without it.
            values.Add(value);
            sketch.Add(value);
        }
        double[] sorted = values.Order().ToArray();
        foreach (double fraction in new[] { 0.01, 0.5, 0.9, 0.95, 0.99, 1.0 })
        {
            double exact = StageSeries.Percentile(sorted, fraction);
            // The sketch may err upwards only: for an exact 8 ms it may answer from 8 to 8.08 ms.
            Assert.InRange(sketch.Percentile(fraction), exact, exact * 1.01);
        }
        // The maximum must be exact, unlike the percentiles, and the mean must agree to nine
        // decimal places.
        Assert.Equal(sorted[^1], sketch.Max);
        Assert.Equal(sorted.Average(), sketch.Mean, 9);

        // Nothing but Add runs between the two readings of this thread's allocation counter, and
        // the second is taken before Assert.Equal is entered, so a single byte allocated by Add
        // fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100_000; i++)
        {
            sketch.Add(i * 1e-6);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_sample_game_with_stats_reports_every_second_and_shows_the_overlay_over_the_menu()
    {
        string plain = Path.Combine(_root, "plain.png");
        string measured = Path.Combine(_root, "stats.png");
        string device = Path.Combine(_root, "device");
        // Both runs share every argument but --stats and the screenshot's name, so the two
        // pictures show the same frame and differ by the overlay.
        SampleGameRun without = SampleGameRun.Play("--headless", "--product", SampleGameRun.ProductFolder(), "--device", device, "--frames", "80", "--screenshot", plain + "@80");
        SampleGameRun run = SampleGameRun.Play("--headless", "--product", SampleGameRun.ProductFolder(), "--device", device, "--frames", "80", "--screenshot", measured + "@80", "--stats");

        Assert.Equal(0, without.ExitCode);
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("Zorbit player: stats", without.Output);
        Match second = SecondLine().Match(run.Output);
        Assert.True(second.Success, run.Output);
        // The runs have no --fixed-dt, and the frame rate depends on the machine, hence the wide
        // range.
        Assert.InRange(double.Parse(second.Groups["fps"].Value, CultureInfo.InvariantCulture), 20, 200);
        Assert.True(double.Parse(second.Groups["lua"].Value, CultureInfo.InvariantCulture) > 0, second.Value);
        Assert.True(int.Parse(second.Groups["objects"].Value, CultureInfo.InvariantCulture) > 3, second.Value);
        Assert.True(int.Parse(second.Groups["loaders"].Value, CultureInfo.InvariantCulture) > 0, second.Value);
        Assert.True(int.Parse(second.Groups["items"].Value, CultureInfo.InvariantCulture) > 0, second.Value);
        Assert.Contains("Zorbit player: stats over 79 frames, ms mean/95%/max: total ", run.Output);

        // The overlay darkens the top-left corner, where the menu's background is lighter.
        Color under = ScreenImage.DecodeFile(File.ReadAllBytes(plain)).GetPixel(100, 140);
        Color over = ScreenImage.DecodeFile(File.ReadAllBytes(measured)).GetPixel(100, 140);
        Assert.True(over.R + over.G + over.B < under.R + under.G + under.B, $"{over} is not darker than {under}");
    }

    /// <summary>
    /// The unit after the Lua heap figure is matched but not captured, so the lua group can be
    /// tested against zero but not read as a size.
    /// </summary>
    [GeneratedRegex(@"stats: (?<fps>[\d.]+) fps, frame [\d.]+ ms \(scripts [\d.]+, engine [\d.]+, layout [\d.]+, draw list [\d.]+, raster/submit [\d.]+\), [\d.]+ (B|KB|MB) allocated a frame, Lua heap (?<lua>[\d.]+) (B|KB|MB) of 256.00 MB, (?<objects>\d+) scene objects, (?<loaders>\d+) loaders, (?<items>\d+) draw items\.")]
    private static partial Regex SecondLine();
}
