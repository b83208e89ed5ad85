// Packing and loading use the one running engine and the process-wide list of loaded bundles, so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
