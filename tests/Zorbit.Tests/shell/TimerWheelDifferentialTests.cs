/*
 * Plays one seeded random sequence on the real wheel and on TimerWheelModel and compares the
 * results. The main loop draws each operation once and applies it to both sides, while two Script
 * objects supply the handlers, whose choices depend on nothing but seed, serial number and run
 * count. Both sides must therefore issue the same serial numbers from the same starting state, or
 * their scripts drift apart. Logs, faults, clocks and pending sets are compared as the run goes
 * on.
 */
using Xunit.Abstractions;

namespace ZorbitSuite.Tests;

/// <summary>
/// Long random runs of adds, cancels and ticks of many lengths, played on the real wheel and on the reference
/// model in lock step. Handlers cancel themselves and others, add timers, answer at random, sometimes raise and
/// sometimes reset the wheel; what ran, in which order and in which tick, and what is still pending must match.
/// </summary>
[Collection(TimerHelperCollection.Name)]
public sealed class TimerWheelDifferentialTests(ITestOutputHelper output)
{
    /// <summary>
    /// The message carries the serial number, so comparing messages also compares which timer
    /// failed.
    /// </summary>
    private sealed class HandlerFault(int sn) : Exception($"timer {sn} failed");

    /// <summary>The behaviour of every handler, drawn from the run's seed, the serial number and the run count only.</summary>
    private sealed class Script(int seed, ITimerSystem timers)
    {
        /// <summary>
        /// Runs so far by serial number. Each script keeps its own count, so a timer run too often
        /// on one side also draws different choices there.
        /// </summary>
        private readonly Dictionary<int, int> _runs = [];

        public List<string> Log { get; } = [];

        /// <summary>
        /// Step number set by the main loop before both sides tick, so a log line shows in which
        /// tick a timer ran.
        /// </summary>
        public int Tick { get; set; }

        public int Add(int delay, int cycle) => timers.Add(delay, cycle, Run);

        private bool Run(int sn)
        {
            var run = _runs.GetValueOrDefault(sn);
            _runs[sn] = run + 1;
            Log.Add($"tick {Tick}: timer {sn} run {run} at {timers.Now()}");
            // A fresh generator per run keeps the choices independent of the order in which other
            // handlers ran. The draws below must keep their order, since each uses up numbers from
            // the same sequence. unchecked lets the seed wrap for large serial numbers.
            var random = new Random(unchecked(seed * 1_000_003 + sn * 7_919 + run));
            if (random.Next(100) < 3)
            {
                throw new HandlerFault(sn);
            }

            if (random.Next(100) < 5)
            {
                timers.Del(sn);
            }

            if (random.Next(100) < 12)
            {
                // Aims at one of the eight serial numbers before this one, which may be pending,
                // queued in this very tick, finished or cancelled.
                timers.Del(sn - 1 - random.Next(8));
            }

            if (random.Next(100) < 8)
            {
                Add(Delay(random), Cycle(random));
            }

            if (random.Next(1000) < 3)
            {
                timers.Init();
            }

            return random.Next(100) < 75;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Wheel_runs_what_the_model_runs_in_the_same_order(int seed)
    {
        TimerHelperCollection.Reset();
        var real = new Script(seed, new RealTimers());
        // The model takes over clock, pile and last serial number after the reset; serial numbers
        // do not restart, so without nextSn the two sides would disagree from the first add.
        var modelTimers = new TimerWheelModel(TimerHelper.nowTime, TimerHelper.pileSecs, TimerHelper.nextSn);
        var model = new Script(seed, modelTimers);
        var realTimers = new RealTimers();
        var random = new Random(seed);
        var issued = new List<int>();

        for (var step = 0; step < 20_000; step++)
        {
            var roll = random.Next(100);
            if (roll < 45)
            {
                var delay = Delay(random);
                var cycle = Cycle(random);
                var sn = real.Add(delay, cycle);
                Assert.Equal(sn, model.Add(delay, cycle));
                issued.Add(sn);
            }
            else if (roll < 60)
            {
                // issued keeps finished and cancelled timers too, so many cancels hit nothing.
                // About one in twenty aims past the last serial number, at a timer that does not
                // exist yet.
                var sn = issued.Count == 0 || random.Next(20) == 0 ? TimerHelper.nextSn + 3 : issued[random.Next(issued.Count)];
                realTimers.Del(sn);
                modelTimers.Del(sn);
            }
            else if (roll < 99)
            {
                var delta = Delta(random);
                real.Tick = model.Tick = step;
                // Faults are caught on both sides so that both ticks take place and the run goes
                // on with whatever the fault left queued.
                var realFault = Record(() => realTimers.Tick(delta));
                var modelFault = Record(() => modelTimers.Tick(delta));
                Assert.Equal(modelFault, realFault);
                Assert.Equal(modelTimers.Now(), realTimers.Now());
            }
            else
            {
                realTimers.Init();
                modelTimers.Init();
            }

            // Comparing whole logs is costly as they grow, so plain adds and cancels skip it
            // unless the counts already differ.
            if (real.Log.Count != model.Log.Count || roll >= 60)
            {
                Assert.Equal(model.Log, real.Log);
                Assert.Equal(modelTimers.Pending.Order(), realTimers.Pending.Order());
            }
        }

        Assert.Equal(model.Log, real.Log);
        Assert.True(real.Log.Count > 5_000, $"only {real.Log.Count} runs; the sequence exercises too little");
        // The range 1..3 leaves out its end, so it checks levels 1 and 2 only; level 3 need not
        // have moved anything.
        Assert.All(modelTimers.MovedDown[1..3], moved => Assert.True(moved > 0, "levels 1 and 2 never moved a timer down"));
        output.WriteLine($"seed {seed}: {real.Log.Count} runs, moved down {string.Join(",", modelTimers.MovedDown)}");
    }

    /// <summary>
    /// Returns the fault's message, or null when the tick returned normally. Other exceptions pass
    /// through and fail the test.
    /// </summary>
    private static string? Record(Action tick)
    {
        try
        {
            tick();
            return null;
        }
        catch (HandlerFault fault)
        {
            return fault.Message;
        }
    }

    /// <summary>
    /// Arms are tried from the top, so "&lt; 45" stands for the 20 rolls from 25 to 44. Many arms
    /// crowd the level limits 5,120, 1,310,720 and 335,544,320, where a timer one jiffy off would
    /// land on the wrong level; three rolls in a hundred give a negative delay.
    /// </summary>
    private static int Delay(Random random) => random.Next(100) switch
    {
        < 25 => random.Next(0, 200),
        < 45 => random.Next(0, 5_200),
        < 52 => random.Next(5_000, 5_300),
        < 57 => new[] { 0, 19, 20, 5_100, 5_119, 5_120, 5_140, 1_310_700, 1_310_720, 335_544_320 }[random.Next(10)],
        < 72 => random.Next(5_120, 1_400_000),
        < 80 => random.Next(1_300_000, 1_320_000),
        < 88 => random.Next(1_310_720, 40_000_000),
        < 90 => random.Next(335_000_000, 400_000_000),
        < 93 => random.Next(-100, 0),
        _ => random.Next(0, 60_000),
    };

    /// <summary>
    /// Zero and negative cycles take 52 rolls of 100, so about half the timers run once whatever
    /// their handler answers.
    /// </summary>
    private static int Cycle(Random random) => random.Next(100) switch
    {
        < 45 => 0,
        < 52 => random.Next(-50, 0),
        < 80 => random.Next(1, 200),
        < 95 => random.Next(200, 20_000),
        _ => random.Next(20_000, 3_000_000),
    };

    /// <summary>
    /// Mixes usual frame lengths with zero ticks, which only drain what a fault left behind, and
    /// 5.12 s, about one round of level 0. The long ticks up to 3,000 s bring timers down from the
    /// upper levels. No arm gives a negative value, which tick would reject.
    /// </summary>
    private static float Delta(Random random) => random.Next(100) switch
    {
        < 40 => new[] { 0.016f, 1f / 60f, 0.02f, TimerHelper.jiffies_sec, 0.033f, 0.05f }[random.Next(6)],
        < 70 => (float)random.NextDouble() * 0.06f,
        < 78 => 0f,
        < 88 => 0.2f + (float)random.NextDouble() * 1.8f,
        < 97 => random.Next(2) == 0 ? 5.12f : 10f + (float)random.NextDouble() * 50f,
        _ => 100f + (float)random.NextDouble() * 2_900f,
    };
}
