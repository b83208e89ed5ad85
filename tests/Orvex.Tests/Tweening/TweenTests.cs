/*
 * Runs tweens on a live engine by stepping frames of a known length and comparing the target's
 * value with the one worked out by hand. Tests create a tween through Tweens, chain settings onto
 * it, advance with Frames, then look at the target, the callbacks and the tween's state. Most
 * movements go from 0 to 10 in one second with linear easing, so a frame of Step seconds moves
 * them by one unit. Nothing moves between Frames calls except where a test writes a value or kills
 * a tween with completion.
 */
using Orvex.Tweening;
using Orvex.UI;

namespace Orvex.Tests.Tweening;

public sealed class TweenTests : EngineTest
{
    const float Step = 0.1f;

    SceneObject Thing(string name = "Thing") => new(name);

    void Frames(int count, float dt = Step) => Engine.RunFrames(count, dt);

    /// <summary>
    /// Compares by distance, because adding 0.1f repeatedly leaves small rounding errors.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_tween_starts_in_the_next_frame_and_ends_on_the_target_value()
    {
        var obj = Thing();
        bool done = false;
        Tween tween = Tweens.LocalMove(obj.Node, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done = true);

        Frames(1);
        Near(new Vector3(1, 0, 0), obj.Node.LocalPosition);
        Frames(4);
        Near(new Vector3(5, 0, 0), obj.Node.LocalPosition);
        // Makes eleven frames in all, one more than the ten the duration needs, so rounding in the
        // summed time cannot leave the tween just short of its end.
        Frames(6);
        Near(new Vector3(10, 0, 0), obj.Node.LocalPosition);
        Assert.True(done);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Made_during_a_frame_it_does_not_advance_in_that_frame()
    {
        var obj = Thing();
        Frames(1);
        Tweens.LocalMove(obj.Node, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        // Creating the tween must not touch the target; the first change comes with the next
        // frame.
        Assert.Equal(Vector3.Zero, obj.Node.LocalPosition);
        Frames(1);
        Near(new Vector3(1, 0, 0), obj.Node.LocalPosition);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over()
    {
        var obj = Thing();
        bool started = false;
        Tweens.LocalMove(obj.Node, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.25f).OnStart(() => started = true);

        Frames(2);
        Assert.False(started);
        // Moves the object while the delay is still running. A start value read at creation would
        // later give 0.5 instead of 4.3.
        obj.Node.LocalPosition = new Vector3(4, 0, 0);
        Frames(1);
        // 0.3 s in: the delay ended 0.05 s ago, so the tween is 5% of the way from 4 to 10.
        Assert.True(started);
        // The part of the frame that lies beyond the delay already counts as tween time: 4 + 6 *
        // 0.05 = 4.3.
        Near(new Vector3(4.3f, 0, 0), obj.Node.LocalPosition);
    }

    /// <summary>
    /// Positions are sampled every half second, so two samples make one loop. At an inner loop
    /// boundary Restart already shows the start of the next loop (0, not 10), while Yoyo shows the
    /// turning point. An even number of Yoyo loops ends at the start value and an odd number at the
    /// target.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, new[] { 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 5f, 10f, 5f, 0f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 5f, 10f, 5f, 0f, 5f, 10f })]
    public void Loops_restart_or_go_back_and_forth(LoopType type, int loops, float[] positions)
    {
        var obj = Thing();
        int steps = 0;
        int completions = 0;
        Tweens.LocalMove(obj.Node, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completions++);

        for (int i = 0; i < positions.Length; i++)
        {
            Frames(1, 0.5f);
            Near(new Vector3(positions[i], 0, 0), obj.Node.LocalPosition);
        }
        // Runs on past the end to show that the callbacks do not fire again and the final position
        // holds. The step callback also counts the last loop, so steps equals loops.
        Frames(3, 0.5f);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completions);
        Assert.Equal(positions[^1], obj.Node.LocalPosition.X, 3);
    }

    [Fact]
    public void An_endless_loop_runs_until_killed()
    {
        var obj = Thing();
        int steps = 0;
        // A loop count of -1 means no end. Each loop lasts 0.5 s, or five frames, so 100 frames
        // complete 20 loops.
        Tween tween = Tweens.Scale(obj.Node, 2f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++);
        Frames(100);
        Assert.True(tween.IsActive);
        Assert.Equal(20, steps);
        tween.Kill();
        Frames(1);
        Assert.False(tween.IsActive);
        // A killed tween is inactive but does not count as complete.
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        var a = Thing("A");
        var b = Thing("B");
        bool aDone = false, bDone = false;
        Tween ta = Tweens.LocalMove(a.Node, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => aDone = true);
        // Two Yoyo loops end where they began, so completing this tween must put B back at zero
        // and not at 10.
        Tween tb = Tweens.LocalMove(b.Node, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => bDone = true);
        Frames(3);

        ta.Kill();
        // Kill takes the scene object although the tween targets its Node, and returns how many
        // tweens it ended.
        Assert.Equal(1, Tweens.Kill(b, complete: true));
        Frames(3);

        // A stays at 3, where three frames had brought it, and its completion callback does not
        // run.
        Near(new Vector3(3, 0, 0), a.Node.LocalPosition);
        Assert.False(aDone);
        Assert.False(ta.IsActive);
        Near(Vector3.Zero, b.Node.LocalPosition);
        Assert.True(bDone);
        Assert.True(tb.IsComplete);
    }

    [Fact]
    public void Kill_by_scene_object_reaches_the_tweens_of_its_components()
    {
        var obj = Thing();
        Tweens.LocalMove(obj.Node, Vector3.One, 1f);
        Tweens.Scale(obj.Node, 2f, 1f);
        var other = Thing("Other");
        Tweens.Scale(other.Node, 2f, 1f);

        // The tweens were made on the Node, yet the query through the scene object finds them.
        // Killing them leaves the tween on the other object running, and the count is right at
        // once, without a frame in between.
        Assert.True(Tweens.IsTweening(obj));
        Assert.Equal(2, Tweens.Kill(obj));
        Assert.False(Tweens.IsTweening(obj.Node));
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_on_a_destroyed_target_ends_quietly()
    {
        var obj = Thing();
        bool done = false;
        Tween tween = Tweens.LocalMove(obj.Node, new Vector3(10, 0, 0), 1f).OnComplete(() => done = true);
        float value = 0;
        var holder = Thing("Holder");
        // A tween built from a getter and a setter has no object of its own, so the target
        // argument ties its life to the holder.
        Tween plain = Tweens.To(() => value, v => value = v, 1f, 1f, target: holder);
        Frames(2);

        // Covers both ways of destroying a target, deferred and immediate.
        EngineObject.Destroy(obj);
        EngineObject.DestroyImmediate(holder);
        // Two seconds is longer than either tween, so one that survived its target would have
        // completed or raised an error by now.
        Frames(20);

        Assert.False(tween.IsActive);
        Assert.False(plain.IsActive);
        Assert.False(done);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_paused()
    {
        var scaled = Thing("Scaled");
        var unscaled = Thing("Unscaled");
        Tweens.LocalMove(scaled.Node, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        Tweens.LocalMove(unscaled.Node, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetIgnoreTimeScale();
        // Both tweens already exist when time stops. The unscaled one still gets the full frame
        // length: five frames of 0.1 s give 5.
        Time.TimeScale = 0f;
        Frames(5);

        Assert.Equal(0f, scaled.Node.LocalPosition.X);
        Assert.Equal(5f, unscaled.Node.LocalPosition.X, 3);
    }

    [Fact]
    public void Paused_tweens_hold_until_played()
    {
        var obj = Thing();
        Tween tween = Tweens.LocalMove(obj.Node, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        Frames(2);
        tween.Pause();
        Frames(5);
        Near(new Vector3(2, 0, 0), obj.Node.LocalPosition);
        tween.Play();
        // The paused time is not caught up: the tween goes on from 2 and reaches 3 after one
        // frame.
        Frames(1);
        Near(new Vector3(3, 0, 0), obj.Node.LocalPosition);
    }

    [Fact]
    public void Easing_shapes_the_way_between_the_values()
    {
        var obj = Thing();
        Tweens.LocalMove(obj.Node, new Vector3(10, 0, 0), 1f).SetEase(Ease.InQuad);
        Frames(5);
        // Halfway through, InQuad gives 0.5² = 0.25, so the object is at 2.5 and not at 5.
        Near(new Vector3(2.5f, 0, 0), obj.Node.LocalPosition);
    }

    [Fact]
    public void Rotations_take_the_shortest_way_or_count_whole_turns()
    {
        var shortest = Thing("Shortest");
        var turns = Thing("Turns");
        shortest.Node.LocalEulerAngles = new Vector3(0, 0, 350);
        // From 350 to 10 the short way is 20 degrees forward through 360, or 2 degrees a frame.
        // The long way back would be at 180 after five frames.
        Tweens.LocalRotate(shortest.Node, new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        // Beyond360 keeps the two full turns, which come to 72 degrees a frame; as a plain
        // orientation 720 equals 0 and nothing would turn.
        Tweens.LocalRotate(turns.Node, new Vector3(0, 0, 720), 1f, RotateMode.Beyond360).SetEase(Ease.Linear);
        Frames(5);

        Assert.Equal(0f, EulerAngles.FromQuaternion(shortest.Node.LocalRotation).Z % 360f, 1);
        Assert.Equal(0f, turns.Node.LocalEulerAngles.Z % 360f, 1);
        // After five frames both angles read as 0, which an object that never moved could also
        // show for the turns. The sixth frame settles it: 350 + 12 is 2, and 432 is 72.
        Frames(1);
        Assert.Equal(2f, shortest.Node.LocalEulerAngles.Z, 1);
        Assert.Equal(72f, turns.Node.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void Anchored_position_fade_and_colour()
    {
        var obj = Thing();
        RectNode rect = obj.AddComponent<RectNode>();
        var group = obj.AddComponent<CanvasGroup>();
        Tweens.AnchoredMove(rect, new Vector2(100, -50), 1f).SetEase(Ease.Linear);
        Tweens.Fade(group, 0f, 1f).SetEase(Ease.Linear);
        // Four frames are 40% of the way: 0.4 * (100, -50) is (40, -20), and the alpha falls from
        // 1 to 0.6.
        Frames(4);

        Assert.Equal(new Vector2(40, -20), rect.AnchoredPosition);
        Assert.Equal(0.6f, group.Alpha, 3);
    }

    [Fact]
    public void A_callback_that_raises_is_reported_and_the_tween_goes_on()
    {
        var obj = Thing();
        Tween tween = Tweens.LocalMove(obj.Node, Vector3.One, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Frames(3);
        Assert.True(tween.IsActive);
        // The report must carry both the exception's text and the name of the callback that raised
        // it.
        Assert.Contains(Errors, e => e.Message.Contains("boom") && e.Message.Contains("OnUpdate"));
    }

    [Fact]
    public void Bad_settings_are_refused_with_the_value()
    {
        var obj = Thing();
        Assert.Equal(-1f, Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Scale(obj.Node, 1f, -1f)).ActualValue);
        Tween tween = Tweens.Scale(obj.Node, 1f, 1f);
        // Zero loops is refused, while -1 is a valid count that loops without end.
        Assert.Equal(0, Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(0)).ActualValue);
        // Assert.Equal treats NaN as equal to NaN here, which the == operator would not.
        Assert.Equal(float.NaN, Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(float.NaN)).ActualValue);
    }
}
