/*
 * These tests check the engine's per-frame measurements: time per stage, bytes allocated and
 * number of live scene objects. Sleeping scripts, stage callbacks and a sleeping renderer give a
 * stage a known minimum cost. RunFrames then drives the loop, and the results are read from
 * Engine.Timings. Measuring has to be switched on before a frame begins for that frame to count.
 */
namespace Orvex.Tests;

public sealed class FrameTimingsTests : EngineTest
{
    /// <summary>
    /// The time assertions use this only as a lower bound, because a sleep may overrun by an
    /// unpredictable amount.
    /// </summary>
    static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(25);

    [Fact]
    public void Each_stage_is_charged_with_the_time_spent_in_it()
    {
        // The renderer's sleep is what makes the Present stage reach 25 ms. The script and the two
        // callbacks do the same for the other stages under test.
        Restart(new SleepingRenderer());
        new SceneObject("Slow").AddComponent<SleepsInUpdate>();
        Engine.Layout.Add(() => Thread.Sleep(Pause));
        Engine.Animation.Add(() => Thread.Sleep(Pause));
        Engine.Timings.Enabled = true;

        Engine.RunFrames(2, 0.1f);

        FrameTimings timings = Engine.Timings;
        Assert.Equal(2, timings.MeasuredFrames);
        Assert.True(timings.LastFrame(FramePhase.Scripts) >= Pause, $"scripts: {timings.LastFrame(FramePhase.Scripts)}");
        Assert.True(timings.LastFrame(FramePhase.EngineUpdate) >= Pause, $"engine: {timings.LastFrame(FramePhase.EngineUpdate)}");
        Assert.True(timings.LastFrame(FramePhase.Layout) >= Pause, $"layout: {timings.LastFrame(FramePhase.Layout)}");
        Assert.True(timings.LastFrame(FramePhase.Present) >= Pause, $"present: {timings.LastFrame(FramePhase.Present)}");
        // The stages must add up to the whole frame, so time spent between two stages may not go
        // missing or be charged twice.
        TimeSpan sum = TimeSpan.Zero;
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            sum += timings.LastFrame(phase);
        }
        // Each stage rounds to whole ticks of a TimeSpan on its own.
        Assert.InRange((sum - timings.LastFrameTotal).TotalMicroseconds, -1, 1);
    }

    [Fact]
    public void Nothing_is_measured_while_off_and_a_switch_inside_a_frame_waits_for_the_next()
    {
        new SceneObject("Slow").AddComponent<SleepsInUpdate>();
        Engine.RunFrames(1, 0.1f);
        Assert.Equal(0, Engine.Timings.MeasuredFrames);
        Assert.Equal(TimeSpan.Zero, Engine.Timings.LastFrameTotal);

        new SceneObject("Switch").AddComponent<EnablesTimings>();
        // The switch is thrown by an Update inside this frame, which is already running
        // unmeasured, so the count stays at 0 until the following frame.
        Engine.RunFrames(1, 0.1f);
        Assert.Equal(0, Engine.Timings.MeasuredFrames);

        Engine.RunFrames(1, 0.1f);
        Assert.Equal(1, Engine.Timings.MeasuredFrames);
        Assert.True(Engine.Timings.LastFrame(FramePhase.Scripts) >= Pause);
    }

    [Fact]
    public void The_bytes_a_frame_allocates_are_counted_and_measuring_adds_none()
    {
        Engine.Timings.Enabled = true;
        Counter counter = new SceneObject("Counter").AddComponent<Counter>();
        Engine.RunFrames(5, 0.1f);
        // Only the last of the five frames is examined, so one-time allocations in the earlier
        // ones cannot fail the test.
        Assert.Equal(0, Engine.Timings.LastFrameAllocatedBytes);

        AllocatesInUpdate allocating = counter.SceneObject.AddComponent<AllocatesInUpdate>();
        Engine.RunFrames(1, 0.1f);
        // The array holds 1,048,576 bytes. The extra 4096 leaves room for its header and any small
        // first-run cost.
        Assert.InRange(Engine.Timings.LastFrameAllocatedBytes, AllocatesInUpdate.Bytes, AllocatesInUpdate.Bytes + 4096);
        Assert.NotNull(allocating.Last);
    }

    [Fact]
    public void Scene_objects_are_counted_in_every_scene_and_the_persistent_set_without_templates_or_destroyed_ones()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root.Node);
        _ = new SceneObject("Grandchild", child.Node);
        var kept = new SceneObject("Kept");
        EngineObject.DontDestroyOnLoad(kept);
        _ = new SceneObject("KeptChild", kept.Node);
        SceneObject template = SceneObject.CreateTemplate("Template");
        _ = new SceneObject("TemplateChild", template.Node);
        // Root, Child, Grandchild, Kept and KeptChild make 5; the template and its child are left
        // out.
        Assert.Equal(5, Engine.CountSceneObjects());

        EngineObject.Destroy(child);
        // Destroy takes effect at the end of a frame, so one must run. Grandchild goes with Child,
        // leaving 5 - 2 = 3.
        Engine.RunFrames(1, 0.1f);

        Assert.Equal(3, Engine.CountSceneObjects());
    }

    sealed class SleepingRenderer : IFrameRenderer
    {
        public void Render(Engine engine) => Thread.Sleep(Pause);
    }

    sealed class SleepsInUpdate : Behaviour
    {
        protected override void Update() => Thread.Sleep(Pause);
    }

    sealed class EnablesTimings : Behaviour
    {
        protected override void Update() => Engine.Current!.Timings.Enabled = true;
    }

    sealed class AllocatesInUpdate : Behaviour
    {
        public const int Bytes = 1 << 20;

        /// <summary>
        /// Storing the array in a field makes it outlive Update, so the allocation cannot be
        /// optimised away.
        /// </summary>
        public byte[]? Last;

        protected override void Update() => Last = new byte[Bytes];
    }
}
