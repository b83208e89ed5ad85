/*
 * Times the removal and re-parenting of many siblings under one engine that lives for all
 * iterations of a given Count. Before each iteration a setup method refills the shared object
 * array with new children or new roots, the benchmark uses them up in a single invocation, and the
 * cleanup destroys the two parents. A new benchmark must therefore be named in one of the setup
 * methods' targets, or it would run on objects already used.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Orvex;

namespace Orvex.Benchmarks;

/// <summary>
/// Destroying and moving every one of Count siblings (children of one parent, or root objects of one scene),
/// in a shuffled order and in sibling order. Goal: the cost per object ("Per unit") at 100,000 siblings
/// within 2 times the cost at 100.
/// </summary>
[Config(typeof(Config))]
public class SiblingScalingBenchmarks
{
    sealed class Config : ManualConfig
    {
        /// <summary>
        /// The unroll factor has to drop to 1 too, since BenchmarkDotNet requires the invocation
        /// count to be a multiple of it.
        /// </summary>
        public Config()
        {
            // Each iteration needs fresh siblings, so one invocation per iteration; few iterations keep the run short.
            AddJob(Job.Default.WithWarmupCount(2).WithIterationCount(5).WithInvocationCount(1).WithUnrollFactor(1).WithLaunchCount(1));
            AddColumn(new PerUnitColumn());
        }
    }

    [Params(100, 1_000, 10_000, 100_000)]
    public int Count { get; set; }

    Engine _engine = null!;
    SceneObject _parent = null!;
    SceneObject _otherParent = null!;
    SceneObject[] _objects = null!;
    /// <summary>
    /// A permutation of 0 to Count - 1, so a pass through it reaches each object exactly once.
    /// </summary>
    int[] _shuffled = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Clock = new ManualClock() });
        _objects = new SceneObject[Count];
        _shuffled = new int[Count];
        for (int i = 0; i < Count; i++)
        {
            _shuffled[i] = i;
        }
        // The fixed seed gives the same order in each run, which keeps results comparable.
        new Random(31).Shuffle(_shuffled);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [IterationSetup(Targets = [nameof(DestroyChildrenInShuffledOrder), nameof(DestroyChildrenAtEndOfFrame), nameof(MoveChildrenToAnotherParent)])]
    public void MakeChildren()
    {
        _parent = new SceneObject("Parent");
        _otherParent = new SceneObject("Other");
        for (int i = 0; i < Count; i++)
        {
            _objects[i] = new SceneObject("Child", _parent.Node);
        }
    }

    /// <summary>
    /// The parents are made here as well because the shared cleanup destroys both; being roots
    /// themselves, they bring the roots made to Count + 2.
    /// </summary>
    [IterationSetup(Target = nameof(DestroyRootsInShuffledOrder))]
    public void MakeRoots()
    {
        _parent = new SceneObject("Parent");
        _otherParent = new SceneObject("Other");
        for (int i = 0; i < Count; i++)
        {
            _objects[i] = new SceneObject("Root");
        }
    }

    /// <summary>
    /// After the move benchmark the children hang under the second parent, so both parents have to
    /// go before the next iteration.
    /// </summary>
    [IterationCleanup]
    public void RemoveParents()
    {
        EngineObject.DestroyImmediate(_parent);
        EngineObject.DestroyImmediate(_otherParent);
    }

    [Benchmark]
    public void DestroyChildrenInShuffledOrder()
    {
        int[] order = _shuffled;
        for (int i = 0; i < order.Length; i++)
        {
            EngineObject.DestroyImmediate(_objects[order[i]]);
        }
    }

    [Benchmark]
    public void DestroyChildrenAtEndOfFrame()
    {
        SceneObject[] objects = _objects;
        for (int i = 0; i < objects.Length; i++)
        {
            EngineObject.Destroy(objects[i]);
        }
        // This frame is part of the measured time, and its fixed cost weighs more per unit at 100
        // objects than at 100,000.
        _engine.RunFrames(1, 1f / 60f);
    }

    [Benchmark]
    public void MoveChildrenToAnotherParent()
    {
        int[] order = _shuffled;
        Node target = _otherParent.Node;
        for (int i = 0; i < order.Length; i++)
        {
            _objects[order[i]].Node.SetParent(target, worldPositionStays: false);
        }
    }

    [Benchmark]
    public void DestroyRootsInShuffledOrder()
    {
        int[] order = _shuffled;
        for (int i = 0; i < order.Length; i++)
        {
            EngineObject.DestroyImmediate(_objects[order[i]]);
        }
    }
}
