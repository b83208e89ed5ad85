namespace ZorbitSuite;

/// <summary>One scheduled timer of <see cref="TimerHelper"/>.</summary>
internal sealed class Timer
{
    internal Timer(int sn, int cycle, Func<int, bool> handler)
    {
        this.sn = sn;
        this.cycle = cycle;
        this.handler = handler;
    }

    /// <summary>Serial number, unique for the process.</summary>
    internal readonly int sn;

    /// <summary>Repeat period in milliseconds; 0 or less is a one-shot timer.</summary>
    internal readonly int cycle;

    /// <summary>Milliseconds on the timer clock at which the timer is due.</summary>
    internal int deadline;

    /// <summary>Called with <see cref="sn"/>; answering true runs the timer again after <see cref="cycle"/>.</summary>
    internal readonly Func<int, bool> handler;

    /// <summary>Set when the timer is cancelled; a cancelled timer never runs again.</summary>
    internal bool delete;

    /// <summary>The slot list the timer sits in, or null while it is due or forgotten.</summary>
    internal TimerList? container;

    // Links inside the container, so that a cancel leaves its slot in constant time.
    internal Timer? prev;
    internal Timer? next;
}
