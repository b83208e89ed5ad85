// The tests drive the one running engine, so they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
