// Every test drives the one running engine, so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
