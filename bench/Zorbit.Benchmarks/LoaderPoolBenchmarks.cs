using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Orvex;

namespace Zorbit.Benchmarks;

/// <summary>
/// Requesting, releasing and collecting Count loaders of distinct URLs: the cost per loader should not
/// grow with the number of loaders in the pool. Each iteration times one batch; set-up and clean-up put
/// the pool in the state the batch needs.
/// </summary>
[Config(typeof(Config))]
[MemoryDiagnoser]
public class LoaderPoolBenchmarks
{
    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.ShortRun.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(5).WithIterationCount(20));
            AddColumn(new Orvex.Benchmarks.PerUnitColumn());
        }
    }

    /// <summary>A loader that completes inside <see cref="AbstractResourceLoader.Init"/>, as a synchronous load of a small asset does.</summary>
    public sealed class InstantLoader : AbstractResourceLoader
    {
        static readonly object s_result = new();

        public override void Init(string url, object?[] args)
        {
            base.Init(url, args);
            OnFinish(s_result);
        }
    }

    private Engine _engine = null!;
    private string _root = "";
    private string[] _urls = [];
    private InstantLoader[] _loaders = [];

    [Params(1_000, 100_000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _root = Path.Combine(Path.GetTempPath(), "zorbit-bench-" + Guid.NewGuid().ToString("N"));
        _engine = new Engine(new EngineOptions { Application = ApplicationSettings.ForProfile(DevicePlatform.Android, _root) });
        _urls = Enumerable.Range(0, Count).Select(i => $"Bundles/Android/ui/window{i}.uitpl.bytes").ToArray();
        _loaders = new InstantLoader[Count];
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _engine.Dispose();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Benchmark(Description = "AutoNew")]
    public void AutoNew()
    {
        for (int i = 0; i < _urls.Length; i++)
        {
            _loaders[i] = AbstractResourceLoader.AutoNew<InstantLoader>(_urls[i]);
        }
    }

    [IterationCleanup(Target = nameof(AutoNew))]
    public void ReleaseAndCollect()
    {
        Release();
        AbstractResourceLoader.DoGarbageCollect();
    }

    [IterationSetup(Target = nameof(Release))]
    public void Request() => AutoNew();

    [Benchmark(Description = "Release")]
    public void Release()
    {
        foreach (InstantLoader loader in _loaders)
        {
            loader.Release();
        }
    }

    [IterationCleanup(Target = nameof(Release))]
    public void Collect() => AbstractResourceLoader.DoGarbageCollect();

    [IterationSetup(Target = nameof(CollectionPass))]
    public void RequestAndRelease()
    {
        AutoNew();
        Release();
    }

    [Benchmark(Description = "Collection pass")]
    public void CollectionPass() => AbstractResourceLoader.DoGarbageCollect();
}
