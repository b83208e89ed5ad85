/*
 * Tests the AdNetwork itself, without showing an ad: delayed answers queued with After, work sent
 * to its UI thread, the random draw behind Fills, the checks on Settings and its lifetime across
 * engines. Time moves only through Frames, at 0.1 s a frame, so the due frame of an answer can be
 * worked out by hand. Configure assigns a changed copy of the settings, which goes through the
 * same setter that the range checks guard.
 */
using Orvex.Ads;

namespace Orvex.Tests.Ads;

public sealed class AdNetworkTests : AdTest
{
    [Fact]
    public void Answers_come_in_order_after_their_delay_and_never_in_the_frame_that_asked()
    {
        var answers = new List<string>();
        Frames(1);
        Network.After(0.3, () => answers.Add($"late@{Time.FrameCount}"));
        Network.After(0, () => answers.Add($"now@{Time.FrameCount}"));
        // Has the same due time as the first request, to show that ties are answered in the order
        // asked.
        Network.After(0.3, () => answers.Add($"late again@{Time.FrameCount}"));
        Frames(5);

        // Asked in frame 1 at 0.1 s: "now" waits for frame 2, the others for 0.4 s, frame 4.
        Assert.Equal(["now@2", "late@4", "late again@4"], answers);
    }

    [Fact]
    public void Frames_with_answers_waiting_and_none_due_allocate_nothing()
    {
        var answers = new List<string>();
        Network.After(100, () => answers.Add("late"));
        // The request and these first frames come before the measurement, so their one-time
        // allocations are not counted.
        Frames(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Fifty frames are 5 s, far short of the 100 s delay, so the answer stays waiting
        // throughout.
        Frames(50);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Empty(answers);
    }

    [Fact]
    public void An_answer_that_raises_is_reported_and_the_others_still_come()
    {
        var answers = new List<string>();
        // Queued first on purpose: the second answer arrives only if the exception does not stop
        // the queue.
        Network.After(0, () => throw new InvalidOperationException("broken answer"));
        Network.After(0, () => answers.Add("second"));
        Frames(1);

        Assert.Equal(["second"], answers);
        Assert.Contains(Errors, e => e.Message.Contains("broken answer"));
    }

    [Fact]
    public void Work_on_the_UI_thread_runs_on_another_thread_and_is_done_when_the_call_returns()
    {
        // Managed thread ids are not 0, so a changed value right after the call proves the work
        // had finished by then.
        int ranOn = 0;
        Network.OnUiThread(() => ranOn = Environment.CurrentManagedThreadId);

        Assert.NotEqual(0, ranOn);
        Assert.NotEqual(FrameThread, ranOn);
        Assert.Equal(Network.UiThreadId, ranOn);
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 200)]
    public void The_fill_rate_decides_how_many_requests_get_an_ad(double fillRate, int filled)
    {
        Configure(s => s with { FillRate = fillRate });
        Assert.Equal(filled, Enumerable.Range(0, 200).Count(_ => Network.Fills()));
    }

    [Fact]
    public void A_seeded_network_draws_the_same_fills_again_and_about_its_fill_rate()
    {
        Configure(s => s with { FillRate = 0.3, Seed = 7 });
        bool[] first = Enumerable.Range(0, 1000).Select(_ => Network.Fills()).ToArray();
        // Assigning the settings restarts the draw from the seed even though the values are
        // unchanged; the fill rate stays 0.3 through the "with" copy.
        Configure(s => s with { Seed = 7 });
        bool[] again = Enumerable.Range(0, 1000).Select(_ => Network.Fills()).ToArray();

        Assert.Equal(first, again);
        // About 300 of 1000 are expected, with a standard deviation near 14.5, so the range leaves
        // almost five deviations on either side.
        Assert.InRange(first.Count(f => f), 230, 370);
    }

    /// <summary>
    /// NaN is listed because it is neither below 0 nor above 1, so a plain range comparison would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1, 0.5, 5.0, "FillRate")]
    [InlineData(1.5, 0.5, 5.0, "FillRate")]
    [InlineData(double.NaN, 0.5, 5.0, "FillRate")]
    [InlineData(1.0, -1.0, 5.0, "Latency")]
    [InlineData(1.0, double.PositiveInfinity, 5.0, "Latency")]
    [InlineData(1.0, 0.5, 0.0, "AdSeconds")]
    public void Settings_out_of_range_are_refused_with_their_value(double fill, double latency, double seconds, string name)
    {
        var settings = new AdNetworkSettings { FillRate = fill, Latency = latency, AdSeconds = seconds };
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Network.Settings = settings);
        Assert.Equal(name, error.ParamName);
        // A refused assignment must leave the earlier settings in force.
        Assert.NotEqual(settings, Network.Settings);
    }

    [Fact]
    public void The_network_survives_scene_changes_and_a_new_engine_gets_its_own()
    {
        Assert.Same(Scenes.Persistent, Network.SceneObject.Scene);

        Restart();
        // Network still holds the object fetched by the base constructor, so the new engine's
        // network has to be read from Current.
        AdNetwork fresh = AdNetwork.Current;
        Assert.NotSame(Network, fresh);
        Assert.Equal(new AdNetworkSettings(), fresh.Settings);
    }
}
