// One window and one engine at a time: the tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
