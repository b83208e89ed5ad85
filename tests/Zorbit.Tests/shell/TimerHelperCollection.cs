namespace ZorbitSuite.Tests;

/// <summary>The timer wheel is process-wide, so every test that touches it runs in this one serial collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TimerHelperCollection
{
    public const string Name = "TimerHelper state";

    /// <summary>A fresh wheel on a clock at 0; serial numbers go on, as they do in the game.</summary>
    public static void Reset()
    {
        TimerHelper.nowTime = 0f;
        TimerHelper.pileSecs = 0f;
        TimerHelper.init();
    }
}
