using Orvex;
using Orvex.Desktop;
using Orvex.UI;

namespace Zorbit.Player.Stats;

/// <summary>
/// The player's --stats: turns on the engine's frame timings, reads them after every frame, and once a second
/// shows what they came to on an overlay (headless, in a line too); at the end, the stages' spread.
/// </summary>
internal sealed class PlayerStats
{
    static readonly int s_phaseCount = Enum.GetValues<FramePhase>().Length;

    readonly Engine _engine;
    readonly UIFrameRenderer _renderer;
    readonly TextWriter? _lines;
    readonly GpuRenderer? _window;
    readonly StatsOverlay _overlay;
    readonly StatsSecond _second = new();
    readonly StageSeries _series = new();
    readonly LuaHeap _luaHeap = new();
    readonly double[] _stages = new double[s_phaseCount];
    int _measured;
    (int Drawn, int Skipped) _secondStart;

    PlayerStats(Engine engine, UIFrameRenderer renderer, GpuRenderer? window, TextWriter? lines, StatsOverlay overlay)
    {
        _engine = engine;
        _renderer = renderer;
        _window = window;
        _lines = lines;
        _overlay = overlay;
    }

    /// <summary>
    /// Starts measuring and shows the overlay; <paramref name="lines"/>, when given, also gets the per-second
    /// line; <paramref name="window"/>, the window's renderer, tells how many frames were drawn and skipped.
    /// </summary>
    public static PlayerStats Start(Engine engine, UIFrameRenderer renderer, GpuRenderer? window, TextWriter? lines)
    {
        engine.Timings.Enabled = true;
        return new PlayerStats(engine, renderer, window, lines, StatsOverlay.Create());
    }

    /// <summary>
    /// Takes in the frame that just ran. <paramref name="windowWork"/> is the window's whole work for it: what
    /// lies outside the engine's frame there is the GPU batch flushed after it, which counts as submit.
    /// </summary>
    public void AfterFrame(TimeSpan? windowWork)
    {
        FrameTimings timings = _engine.Timings;
        if (timings.MeasuredFrames == _measured)
        {
            return;
        }
        bool first = _measured == 0;
        _measured = timings.MeasuredFrames;
        for (int i = 0; i < _stages.Length; i++)
        {
            _stages[i] = timings.LastFrame((FramePhase)i).TotalSeconds;
        }
        if (windowWork is { } work)
        {
            _stages[(int)FramePhase.Present] += Math.Max(0, (work - timings.LastFrameTotal).TotalSeconds);
        }
        double allocated = timings.LastFrameAllocatedBytes;
        _second.Add(_stages, allocated);
        // The first frame is the start-up's: the summary leaves it out, as the frame summary does.
        if (!first)
        {
            _series.Add(_stages, allocated);
        }
        if (_second.IsOver && _engine.IsRunning)
        {
            StatsReadout readout = _second.Take(_luaHeap.Bytes(), _luaHeap.Limit(), _engine.CountSceneObjects(), AbstractResourceLoader.LiveCount, _renderer.DrawList.Count);
            if (_window is not null)
            {
                (int Drawn, int Skipped) now = (_window.FramesDrawn, _window.FramesSkipped);
                readout = readout with { WindowFrames = (now.Drawn - _secondStart.Drawn, now.Skipped - _secondStart.Skipped) };
                _secondStart = now;
            }
            Show(readout);
        }
    }

    /// <summary>The end-of-run line: every stage's mean, 95th percentile and max.</summary>
    public string Summary() => _window is null
        ? _series.Describe()
        : $"{_series.Describe()} Window frames: {_window.FramesDrawn} drawn, {_window.FramesSkipped} skipped as unchanged.";

    void Show(StatsReadout readout)
    {
        _lines?.WriteLine(readout.Describe());
        _overlay.Show(readout);
    }
}
