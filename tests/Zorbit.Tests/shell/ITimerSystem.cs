/*
 * Puts the timer wheel behind an interface so that a test can make the same calls on it and on a
 * model. RealTimers holds no state; its instances share the static TimerHelper.
 */
namespace ZorbitSuite.Tests;

/// <summary>What the differential test drives: the real wheel or the reference model.</summary>
internal interface ITimerSystem
{
    int Add(int delay, int cycle, Func<int, bool> handler);

    void Del(int sn);

    void Tick(float deltaTime);

    void Init();

    int Now();

    IEnumerable<int> Pending { get; }
}

internal sealed class RealTimers : ITimerSystem
{
    public int Add(int delay, int cycle, Func<int, bool> handler) => TimerHelper.add(delay, cycle, handler);

    public void Del(int sn) => TimerHelper.del(sn);

    public void Tick(float deltaTime) => TimerHelper.tick(deltaTime);

    public void Init() => TimerHelper.init();

    public int Now() => TimerHelper.now();

    /// <summary>
    /// Hands on the map's own keys; no copy is made here.
    /// </summary>
    public IEnumerable<int> Pending => TimerHelper.mapSnTimer.Keys;
}
