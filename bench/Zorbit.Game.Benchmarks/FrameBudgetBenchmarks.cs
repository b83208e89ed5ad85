using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Zorbit.Game.Benchmarks;

/// <summary>
/// Star Match's frame budget: one iteration is one headless frame of the game (scripts, engine, layout,
/// draw-list build) on a screen, against the draw-list build alone of the same screen, frame after frame,
/// in the same run. Mean, 95th percentile and max are over single frames. The draw-list build alone reuses
/// the meshes of graphics unchanged since the frame before it, so it is the floor of that stage. The set-up
/// of the frame benchmark also plays 1,200 frames with the engine's stage timings on and prints the split,
/// the managed bytes allocated a frame, the Lua heap's growth (with the collector stopped: the Lua garbage a
/// frame), the frames in which the collector freed memory against the others, and a full collection's time.
/// Run: dotnet run -c Release --project bench/Zorbit.Game.Benchmarks -- --filter '*FrameBudget*'
/// </summary>
[Config(typeof(Config))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByParams)]
public class FrameBudgetBenchmarks
{
    const int Frames = 1_200;

    sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithInvocationCount(1).WithUnrollFactor(1)
                .WithWarmupCount(120).WithIterationCount(Frames));
            AddColumn(StatisticColumn.P95, StatisticColumn.Max);
        }
    }

    StarMatchGame _game = null!;
    ScreenDriver _driver = null!;

    [Params(GameScreen.BoardIdle, GameScreen.Cascade, GameScreen.LevelMapScroll, GameScreen.WindowOpening)]
    public GameScreen Screen { get; set; }

    [Params(LuaCollector.Incremental, LuaCollector.Generational, LuaCollector.Stopped)]
    public LuaCollector Collector { get; set; }

    [GlobalSetup(Target = nameof(GameFrame))]
    public void SetUpFrame()
    {
        SetUp();
        System.Console.WriteLine("// " + FrameFigures.Measure(_game, _driver, Screen, Collector, Frames).Describe());
    }

    [GlobalSetup(Target = nameof(DrawListBuild))]
    public void SetUp()
    {
        _game = StarMatchGame.Start();
        _game.Run(Collector switch
        {
            LuaCollector.Incremental => "collectgarbage('incremental'); collectgarbage('restart')",
            LuaCollector.Generational => "collectgarbage('generational'); collectgarbage('restart')",
            _ => "collectgarbage('stop')",
        });
        _driver = new ScreenDriver(_game, Screen);
        for (int i = 0; i < 240; i++)
        {
            _driver.BeforeFrame();
            _game.Frames(1);
        }
    }

    [GlobalCleanup]
    public void CleanUp() => _game.Dispose();

    [IterationSetup(Target = nameof(GameFrame))]
    public void BeforeFrame()
    {
        _driver.BeforeFrame();
        ((Orvex.ManualClock)_game.Engine.Clock).Advance(StarMatchGame.Step);
    }

    /// <summary>The screen moves on a frame, unmeasured, before its draw list is built again.</summary>
    [IterationSetup(Target = nameof(DrawListBuild))]
    public void PlayFrame()
    {
        _driver.BeforeFrame();
        _game.Frames(1);
    }

    [Benchmark(Description = "game frame")]
    public void GameFrame() => _game.Engine.Frame();

    [Benchmark(Baseline = true, Description = "draw-list build")]
    public void DrawListBuild() => _game.Renderer.Render(_game.Engine);
}
