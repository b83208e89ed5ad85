namespace ZorbitSuite;

/// <summary>One level of the timer wheel: 256 slots, each <see cref="dialSize"/> milliseconds wide.</summary>
internal sealed class Wheel
{
    /// <summary>Slots per wheel.</summary>
    internal const int dial_scale = 256;

    internal Wheel(int level, Wheel? nextWheel)
    {
        dialSize = TimerHelper.jiffies_msec;
        for (var i = 0; i < level; i++)
        {
            dialSize *= dial_scale;
        }

        // Wraps to 0 on the coarsest level, which is therefore only ever chosen as the fallback.
        timeRange = unchecked(dialSize * dial_scale);
        this.nextWheel = nextWheel;
        vecDial = new TimerList[dial_scale];
        for (var i = 0; i < dial_scale; i++)
        {
            vecDial[i] = new TimerList();
        }
    }

    /// <summary>Index of the slot that fires (level 0) or cascades (higher levels) next; 0 to 256.</summary>
    internal int head;

    /// <summary>The slots.</summary>
    internal readonly TimerList[] vecDial;

    /// <summary>Width of one slot in milliseconds.</summary>
    internal readonly int dialSize;

    /// <summary>Span of the wheel in milliseconds, in 32-bit arithmetic.</summary>
    internal readonly int timeRange;

    /// <summary>The next coarser wheel, or null for the coarsest.</summary>
    internal readonly Wheel? nextWheel;

    /// <summary>Puts a timer whose remaining delay is <paramref name="delay"/> milliseconds into its slot.</summary>
    internal void add(int delay, Timer tm)
    {
        var slot = (head + (delay + TimerHelper.jiffies_msec - dialSize) / dialSize) % dial_scale;
        vecDial[slot].Append(tm);
    }

    /// <summary>Takes the slot at <see cref="head"/> and moves <see cref="head"/> on.</summary>
    internal TimerList advance() => vecDial[head++];
}
