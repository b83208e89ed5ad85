namespace ZorbitSuite;

/// <summary>
/// One-shot and repeating timers for game scripts, with 20 ms resolution. The clock is the sum of the frame
/// deltas passed to <see cref="tick"/>, not the wall clock. Timers sit on a hierarchical wheel of four levels
/// of 256 slots (20 ms, 5.12 s, about 21.8 min and about 93.2 h wide), so adding, cancelling and firing do
/// constant work however many timers are pending. All state is process-wide; use it from the frame thread only.
/// </summary>
public static class TimerHelper
{
    /// <summary>Length of one jiffy, the step of the finest wheel, in milliseconds.</summary>
    public const int jiffies_msec = 20;

    /// <summary>
    /// Length of one jiffy in seconds as a 32-bit float: 0.020000001, a hair above the float nearest to 0.02,
    /// so a first frame of exactly 0.02 s completes no jiffy.
    /// </summary>
    public const float jiffies_sec = jiffies_msec * 0.001f;

    private const int levelCount = 4;

    // Beyond 2^19 s a float no longer shrinks by one jiffy's length, so the jiffy count would never end.
    private const float maxDeltaTime = 524288f;

    /// <summary>The last serial number handed out; the first timer gets 1. Never reset, not even by <see cref="init"/>.</summary>
    public static int nextSn { get; private set; }

    /// <summary>The four wheels, finest first; null until <see cref="init"/> has run.</summary>
    internal static Wheel[]? wheels;

    /// <summary>Frame time in seconds not yet consumed by whole jiffies.</summary>
    internal static float pileSecs;

    /// <summary>The timer clock in seconds: the sum of every delta passed to <see cref="tick"/>.</summary>
    internal static float nowTime;

    /// <summary>Every pending timer by serial number.</summary>
    internal static Dictionary<int, Timer> mapSnTimer = new();

    /// <summary>Timers that fell due in the running tick and wait to run, in due order.</summary>
    internal static Queue<Timer> executeTimers = new();

    /// <summary>
    /// (Re)creates the wheels and drops every pending timer, including a repeating timer whose handler is
    /// running and asks to run again. The clock and the serial numbers go on. Call it once before the first
    /// <see cref="add(int, int, Func{int, bool})"/> or <see cref="tick"/>.
    /// </summary>
    public static void init()
    {
        foreach (var tm in mapSnTimer.Values)
        {
            tm.delete = true;
        }

        Wheel? coarser = null;
        var created = new Wheel[levelCount];
        for (var level = levelCount - 1; level >= 0; level--)
        {
            coarser = created[level] = new Wheel(level, coarser);
        }

        wheels = created;
        mapSnTimer = new Dictionary<int, Timer>();
        executeTimers = new Queue<Timer>();
    }

    /// <summary>
    /// Adds a timer that first runs <paramref name="delay"/> milliseconds from now (a negative delay counts as 0
    /// and runs at the next jiffy). <paramref name="handler"/> is called with the serial number; answering true
    /// runs it again <paramref name="cycle"/> milliseconds after the tick in which it ran, answering false ends
    /// it. A <paramref name="cycle"/> of 0 or less makes it one-shot whatever the handler answers.
    /// </summary>
    /// <returns>The timer's serial number, for <see cref="del"/>.</returns>
    /// <exception cref="InvalidOperationException"><see cref="init"/> has not run yet.</exception>
    public static int add(int delay, int cycle, Func<int, bool> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        RequireInit();
        var tm = new Timer(fetchSn(), cycle, handler);
        mapSnTimer.Add(tm.sn, tm);
        innerAdd(delay + now(), tm);
        return tm.sn;
    }

    /// <summary>
    /// Adds a one-shot timer that runs <paramref name="callback"/> once with its serial number,
    /// <paramref name="delay"/> milliseconds from now (a negative delay counts as 0).
    /// </summary>
    /// <returns>The timer's serial number, for <see cref="del"/>.</returns>
    /// <exception cref="InvalidOperationException"><see cref="init"/> has not run yet.</exception>
    public static int add(int delay, Action<int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return add(delay, 0, sn =>
        {
            callback(sn);
            return false;
        });
    }

    /// <summary>
    /// Cancels a pending timer: it never runs again, even when it fell due in the running tick and has not
    /// run yet. A serial number that is not pending (never issued, finished or cancelled) is ignored.
    /// </summary>
    public static void del(int sn)
    {
        if (mapSnTimer.TryGetValue(sn, out var tm))
        {
            innerDel(tm);
        }
    }

    /// <summary>Takes no action: pending timers stay. Scripts that want a clean slate call <see cref="init"/>.</summary>
    public static void removerAll()
    {
    }

    /// <summary>
    /// Advances the timer clock by <paramref name="deltaTime"/> seconds, processes every jiffy completed so far
    /// (the remainder carries over) and then runs the timers that fell due, in due order. An error raised by a
    /// handler propagates; the timers that were still waiting run in the next tick.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="deltaTime"/> is negative, not a number, or 524,288 s or more.</exception>
    /// <exception cref="InvalidOperationException"><see cref="init"/> has not run yet.</exception>
    public static void tick(float deltaTime)
    {
        if (!(deltaTime >= 0f && deltaTime < maxDeltaTime))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime,
                $"A timer tick takes a frame delta from 0 up to {maxDeltaTime} seconds.");
        }

        var levels = RequireInit();
        nowTime += deltaTime;
        pileSecs += deltaTime;
        var jiffies = 0;
        while (pileSecs >= jiffies_sec)
        {
            pileSecs -= jiffies_sec;
            jiffies++;
        }

        for (var i = 0; i < jiffies; i++)
        {
            var due = levels[0].advance();
            while (due.count > 0)
            {
                executeTimers.Enqueue(due.TakeFirst());
            }

            cascade(levels[0]);
        }

        while (executeTimers.TryDequeue(out var tm))
        {
            if (tm.delete)
            {
                mapSnTimer.Remove(tm.sn);
                continue;
            }

            bool again;
            try
            {
                again = tm.handler(tm.sn);
            }
            catch
            {
                // Not re-armed, so no longer pending.
                mapSnTimer.Remove(tm.sn);
                throw;
            }

            if (!again || tm.cycle <= 0)
            {
                mapSnTimer.Remove(tm.sn);
            }
            else
            {
                innerAdd(now() + tm.cycle, tm);
            }
        }
    }

    /// <summary>The timer clock in whole milliseconds, truncated toward zero.</summary>
    public static int now() => (int)(nowTime * 1000f);

    /// <summary>Hands out the next serial number.</summary>
    internal static int fetchSn() => ++nextSn;

    /// <summary>Places a timer due at <paramref name="deadline"/> into the finest wheel whose span covers its remaining delay.</summary>
    internal static void innerAdd(int deadline, Timer tm)
    {
        var levels = RequireInit();
        tm.deadline = deadline;
        var delay = Math.Max(0, deadline - now());
        var wheel = levels[^1];
        foreach (var candidate in levels)
        {
            if (candidate.timeRange > delay)
            {
                wheel = candidate;
                break;
            }
        }

        wheel.add(delay, tm);
    }

    /// <summary>Cancels a timer: marks it, takes it out of its slot and forgets its serial number.</summary>
    internal static void innerDel(Timer tm)
    {
        tm.delete = true;
        tm.container?.Remove(tm);
        mapSnTimer.Remove(tm.sn);
    }

    // After a wheel wraps, the next coarser wheel's slot at its head moves down to the wheels its timers now fit.
    private static void cascade(Wheel finest)
    {
        for (var wheel = finest; wheel.head == Wheel.dial_scale; wheel = wheel.nextWheel)
        {
            wheel.head = 0;
            if (wheel.nextWheel is null)
            {
                return;
            }

            var slot = wheel.nextWheel.advance();
            // Only the timers present now: one placed back into this very slot waits for its next turn.
            for (var n = slot.count; n > 0; n--)
            {
                var tm = slot.TakeFirst();
                if (tm.delete)
                {
                    mapSnTimer.Remove(tm.sn);
                }
                else
                {
                    innerAdd(tm.deadline, tm);
                }
            }
        }
    }

    private static Wheel[] RequireInit() =>
        wheels ?? throw new InvalidOperationException("TimerHelper.init() must run before timers are added or ticked.");
}
