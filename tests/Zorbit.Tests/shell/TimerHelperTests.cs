/*
 * Drives the static TimerHelper wheel by hand and checks when, in what order and how often
 * handlers run. The constructor resets the shared clock and wheel before each test, Once adds a
 * timer that records its serial number, and tick or TickJiffies moves time on. A tick first
 * advances the wheel by the whole jiffies it completes and then runs what fell due. With a jiffy
 * of about 20 ms, a delay of d ms on a fresh wheel fires in jiffy d / 20 + 1, rounded down, so 40
 * ms fires in the third.
 */
namespace ZorbitSuite.Tests;

[Collection(TimerHelperCollection.Name)]
public sealed class TimerHelperTests
{
    /// <summary>
    /// Serial numbers in the order their handlers ran.
    /// </summary>
    private readonly List<int> _ran = [];

    public TimerHelperTests() => TimerHelperCollection.Reset();

    private int Once(int delay) => TimerHelper.add(delay, sn => _ran.Add(sn));

    /// <summary>
    /// Finds the level by looking for the timer's current slot among the dials of each wheel.
    /// Throws if the timer is no longer pending, and gives -1 if no wheel holds its slot.
    /// </summary>
    private static int LevelOf(int sn)
    {
        var slot = TimerHelper.mapSnTimer[sn].container;
        return Array.FindIndex(TimerHelper.wheels!, wheel => wheel.vecDial.Contains(slot));
    }

    private static void TickJiffies(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Passes the exact jiffy length, because 0.02f is slightly shorter and would leave the
            // first step incomplete.
            TimerHelper.tick(TimerHelper.jiffies_sec);
        }
    }

    [Fact]
    public void Jiffy_is_the_float_product_just_above_two_hundredths()
    {
        Assert.Equal(0x3CA3D70B, BitConverter.SingleToInt32Bits(TimerHelper.jiffies_sec));
        Assert.True(TimerHelper.jiffies_sec > 0.02f);
    }

    /// <summary>
    /// The first 0.02f stays just under a jiffy and is carried over, so n frames complete n - 1
    /// jiffies. The loop variable is that jiffy count, and 600 of them take the head around its 256
    /// positions twice.
    /// </summary>
    [Fact]
    public void First_frame_of_two_hundredths_completes_no_jiffy_and_every_further_one_completes_one()
    {
        var sn = Once(0);

        TimerHelper.tick(0.02f);
        Assert.Empty(_ran);
        Assert.Equal(0, TimerHelper.wheels![0].head);

        TimerHelper.tick(0.02f);
        Assert.Equal([sn], _ran);

        for (var frame = 2; frame <= 600; frame++)
        {
            TimerHelper.tick(0.02f);
            Assert.Equal(frame % Wheel.dial_scale, TimerHelper.wheels[0].head);
        }

        Assert.Equal([sn], _ran);
        TimerHelper.del(sn);
        Assert.Empty(TimerHelper.mapSnTimer);
    }

    /// <summary>
    /// Leftover time adds up between ticks: three frames of 0.007 make 0.021 and reach a jiffy. Two
    /// of 0.01 or four of 0.005 make only 0.02, just short of it, so one more frame is needed.
    /// </summary>
    [Theory]
    [InlineData(0.007f, 3)]
    [InlineData(0.01f, 3)]
    [InlineData(0.0166667f, 2)]
    [InlineData(0.019f, 2)]
    [InlineData(0.005f, 5)]
    public void Frames_shorter_than_a_jiffy_fire_nothing_until_their_sum_reaches_one(float delta, int firstFiringFrame)
    {
        // A negative delay is accepted and falls due in the first jiffy.
        Once(-5);
        for (var frame = 1; frame < firstFiringFrame; frame++)
        {
            TimerHelper.tick(delta);
            Assert.Empty(_ran);
        }

        TimerHelper.tick(delta);
        Assert.Single(_ran);
    }

    /// <summary>
    /// Delays 19 and 0 share the first slot and run in the order they were added, as do 980 and 999
    /// in the fiftieth. The 1,000 ms timer needs jiffy 51 and stays pending. Each handler sees the
    /// head at 50, which shows that handlers wait until the whole frame has been advanced.
    /// </summary>
    [Fact]
    public void One_second_frame_processes_fifty_jiffies_then_runs_what_fell_due_in_due_order()
    {
        var heads = new List<int>();
        var byDelay = new Dictionary<int, int>();
        foreach (var delay in new[] { 980, 19, 500, 0, 1_000, 20, 999 })
        {
            byDelay[TimerHelper.add(delay, sn =>
            {
                _ran.Add(sn);
                heads.Add(TimerHelper.wheels![0].head);
            })] = delay;
        }

        TimerHelper.tick(1f);

        Assert.Equal([19, 0, 20, 500, 980, 999], _ran.Select(sn => byDelay[sn]));
        Assert.All(heads, head => Assert.Equal(50, head));
        Assert.Equal(1_000, byDelay[Assert.Single(TimerHelper.mapSnTimer.Keys)]);
    }

    /// <summary>
    /// Level 0 covers 256 slots of 20 ms, or 5,120 ms, and each further level covers 256 times
    /// more: 1,310,720 and then 335,544,320 ms. The rows sit on both sides of each limit.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5_119, 0)]
    [InlineData(5_120, 1)]
    [InlineData(1_310_719, 1)]
    [InlineData(1_310_720, 2)]
    [InlineData(335_544_319, 2)]
    [InlineData(335_544_320, 3)]
    [InlineData(400_000_000, 3)]
    public void Timer_sits_in_the_first_level_whose_span_covers_its_delay(int delay, int level)
    {
        Assert.Equal(level, LevelOf(Once(delay)));
    }

    /// <summary>
    /// The timer waits on level 1 until jiffy 256 wraps level 0 and moves it down, then fires in
    /// jiffy 257, which is 5,120 / 20 + 1.
    /// </summary>
    [Fact]
    public void Timer_of_one_span_moves_to_level_zero_when_level_zero_wraps_and_fires_on_time()
    {
        var sn = Once(5_120);

        TickJiffies(255);
        Assert.Equal(1, LevelOf(sn));

        TickJiffies(1);
        Assert.Equal(0, LevelOf(sn));
        Assert.Empty(_ran);

        TickJiffies(1);
        Assert.Equal([sn], _ran);
    }

    [Fact]
    public void Timer_on_the_coarsest_level_comes_down_and_fires_in_the_tick_that_reaches_its_deadline()
    {
        const int delay = 400_000_000;
        var sn = Once(delay);
        var before = 0;
        // Each pass moves the clock by about 100 s. The clock is read before the tick, so the
        // guard fails the test if an earlier tick passed the deadline without firing the timer.
        while (_ran.Count == 0)
        {
            before = TimerHelper.now();
            Assert.True(before < delay, "the timer did not fire by its deadline");
            TimerHelper.tick(100f);
        }

        Assert.Equal([sn], _ran);
        Assert.True(TimerHelper.now() >= delay, $"fired at {TimerHelper.now()} ms");
        Assert.Empty(TimerHelper.mapSnTimer);
    }

    [Fact]
    public void When_every_wheel_wraps_at_once_the_coarsest_starts_again_and_timers_keep_their_deadlines()
    {
        // Four wheels a jiffy from wrapping together, as after 2^32 jiffies (about 2.7 years) of play.
        foreach (var wheel in TimerHelper.wheels!)
        {
            // Puts each head on its last position, so that a single jiffy carries through all four
            // levels.
            wheel.head = Wheel.dial_scale - 1;
        }
        var soon = Once(40);
        var late = Once(400_000_000);
        Assert.Equal(3, LevelOf(late));

        TickJiffies(1);

        Assert.All(TimerHelper.wheels!, wheel => Assert.Equal(0, wheel.head));
        // The late timer must stay on the coarsest level through the wrap and not come down early.
        Assert.Equal(3, LevelOf(late));
        // Forty milliseconds fire in the third jiffy, as they would anywhere on the wheel.
        TickJiffies(1);
        Assert.Empty(_ran);
        TickJiffies(1);
        Assert.Equal([soon], _ran);
        while (_ran.Count == 1)
        {
            Assert.True(TimerHelper.now() < 400_000_000, "the late timer did not fire by its deadline");
            TimerHelper.tick(100f);
        }
        Assert.Equal([soon, late], _ran);
        Assert.True(TimerHelper.now() >= 400_000_000, $"fired at {TimerHelper.now()} ms");
    }

    /// <summary>
    /// The four delays land on levels 0 to 3 in turn. Both timers share a slot, so its count shows
    /// that cancelling unlinks only the one named, without waiting for a tick.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(60_000)]
    [InlineData(2_000_000)]
    [InlineData(400_000_000)]
    public void Cancelling_takes_the_timer_out_of_its_slot_at_once(int delay)
    {
        var kept = Once(delay);
        var cancelled = Once(delay);
        var slot = TimerHelper.mapSnTimer[cancelled].container!;
        Assert.Equal(2, slot.count);

        TimerHelper.del(cancelled);

        Assert.Equal(1, slot.count);
        Assert.Same(slot, TimerHelper.mapSnTimer[kept].container);
        Assert.False(TimerHelper.mapSnTimer.ContainsKey(cancelled));
        TimerHelper.del(kept);
        Assert.Equal(0, slot.count);
        Assert.Empty(TimerHelper.mapSnTimer);
    }

    /// <summary>
    /// The next run is counted from the clock at the end of the tick, not from the original due
    /// time. A one-second frame therefore gives a single run at 1,000 ms and not ten, and the
    /// following run comes 100 ms later, in the sixth jiffy.
    /// </summary>
    [Fact]
    public void Repeating_timer_runs_again_a_cycle_after_the_tick_it_ran_in()
    {
        var runs = new List<int>();
        TimerHelper.add(0, 100, _ =>
        {
            runs.Add(TimerHelper.now());
            return true;
        });

        TimerHelper.tick(1f);
        Assert.Equal([1_000], runs);

        TickJiffies(5);
        Assert.Single(runs);
        TickJiffies(1);
        Assert.Equal(2, runs.Count);
    }

    /// <summary>
    /// A repeat needs both a true answer and a positive cycle. Fifty jiffies are about a second,
    /// enough for a 100 ms cycle to show a second run.
    /// </summary>
    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 0)]
    [InlineData(true, -20)]
    public void Timer_runs_once_when_its_handler_answers_false_or_it_has_no_cycle(bool answer, int cycle)
    {
        var runs = 0;
        var sn = TimerHelper.add(0, cycle, _ =>
        {
            runs++;
            return answer;
        });

        TickJiffies(50);

        Assert.Equal(1, runs);
        Assert.DoesNotContain(sn, TimerHelper.mapSnTimer.Keys);
    }

    [Fact]
    public void Cancelling_a_timer_that_fell_due_but_has_not_run_keeps_it_from_running()
    {
        var second = 0;
        Once(0);
        // The handler reads the captured variable when it runs, so it sees the serial number
        // assigned below. All four timers fall due in the same jiffy, and the cancelled one is
        // already waiting to run.
        TimerHelper.add(0, sn =>
        {
            _ran.Add(sn);
            TimerHelper.del(second);
        });
        second = Once(0);
        var third = Once(0);

        TickJiffies(1);

        Assert.Equal(3, _ran.Count);
        Assert.DoesNotContain(second, _ran);
        Assert.Equal(third, _ran[^1]);
        Assert.Empty(TimerHelper.mapSnTimer);
    }

    [Fact]
    public void Timer_that_cancels_itself_and_answers_true_never_runs_again()
    {
        var runs = 0;
        var sn = 0;
        sn = TimerHelper.add(0, 40, _ =>
        {
            runs++;
            TimerHelper.del(sn);
            return true;
        });

        TickJiffies(1);
        // Thirty seconds take level 0 round more than five times, so a timer left behind in a slot
        // would come up.
        TimerHelper.tick(30f);

        Assert.Equal(1, runs);
        Assert.Empty(TimerHelper.mapSnTimer);
    }

    /// <summary>
    /// A throwing handler ends the tick and its own timer is dropped, even though it has a cycle.
    /// Timers behind it stay pending and run first in the next tick.
    /// </summary>
    [Fact]
    public void Error_in_a_handler_leaves_the_timers_still_due_for_the_next_tick()
    {
        var before = Once(0);
        TimerHelper.add(0, 20, _ => throw new InvalidOperationException("first failure"));
        var waiting = Once(0);
        var failingLater = TimerHelper.add(20, 20, _ => throw new InvalidOperationException("second failure"));
        var dueLater = Once(20);

        var error = Assert.Throws<InvalidOperationException>(() => TimerHelper.tick(TimerHelper.jiffies_sec));
        Assert.Equal("first failure", error.Message);
        Assert.Equal([before], _ran);
        Assert.Equal([waiting, failingLater, dueLater], TimerHelper.mapSnTimer.Keys.Order());

        // What was left over runs before what falls due in this tick.
        error = Assert.Throws<InvalidOperationException>(() => TimerHelper.tick(TimerHelper.jiffies_sec));
        Assert.Equal("second failure", error.Message);
        Assert.Equal([before, waiting], _ran);

        // No time passes here, so only the timer left over from the failed tick can run.
        TimerHelper.tick(0f);
        Assert.Equal([before, waiting, dueLater], _ran);
        Assert.Empty(TimerHelper.mapSnTimer);
        // Ten more seconds show that neither failing timer was put back for another cycle.
        TimerHelper.tick(10f);
        Assert.Equal(3, _ran.Count);
    }

    [Fact]
    public void Init_drops_pending_timers_and_serial_numbers_keep_increasing()
    {
        var first = Once(0);
        TimerHelper.init();
        var second = Once(0);

        Assert.Equal(first + 1, second);
        Assert.Equal(second, TimerHelper.nextSn);
        TickJiffies(1);
        Assert.Equal([second], _ran);
    }

    /// <summary>
    /// The handler answers true and has a cycle, yet the init it calls wins: the timer is not put
    /// back, and the second one, already due, does not run.
    /// </summary>
    [Fact]
    public void Init_from_a_handler_drops_the_running_timer_and_those_still_due()
    {
        var runs = 0;
        TimerHelper.add(0, 20, _ =>
        {
            runs++;
            TimerHelper.init();
            return true;
        });
        Once(0);

        TickJiffies(1);
        TimerHelper.tick(10f);

        Assert.Equal(1, runs);
        Assert.Empty(_ran);
        Assert.Empty(TimerHelper.mapSnTimer);
    }

    /// <summary>
    /// Tries a serial number that has finished, one not yet issued and a negative one. The 100 ms
    /// timer is still pending after removerAll as well, and it fires on time in its sixth jiffy,
    /// five after the first.
    /// </summary>
    [Fact]
    public void Cancelling_what_is_not_pending_does_nothing()
    {
        var pending = Once(100);
        var finished = Once(0);
        TickJiffies(1);

        TimerHelper.del(finished);
        TimerHelper.del(TimerHelper.nextSn + 1);
        TimerHelper.del(-1);
        TimerHelper.removerAll();

        Assert.Equal([pending], TimerHelper.mapSnTimer.Keys);
        TickJiffies(5);
        Assert.Equal([finished, pending], _ran);
    }

    /// <summary>
    /// The check comes before any change: the clock stays at 0 and the timer that is due at once
    /// does not run.
    /// </summary>
    [Theory]
    [InlineData(-0.001f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(524_288f)]
    public void Tick_rejects_a_delta_the_clock_cannot_take(float delta)
    {
        Once(0);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => TimerHelper.tick(delta));

        Assert.Equal(delta, error.ActualValue);
        Assert.Equal(0f, TimerHelper.nowTime);
        Assert.Empty(_ran);
    }

    [Fact]
    public void Adding_or_ticking_before_init_is_a_clear_error()
    {
        TimerHelper.wheels = null;
        try
        {
            Assert.Throws<InvalidOperationException>(() => Once(0));
            Assert.Throws<InvalidOperationException>(() => TimerHelper.tick(1f));
        }
        finally
        {
            // The wheel is static, so it is rebuilt even when an assertion fails; otherwise later
            // code would find it null.
            TimerHelper.init();
        }
    }
}
