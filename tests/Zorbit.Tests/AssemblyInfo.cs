// Tests drive the one running engine and the shell's process-wide statics (Log, AppEngine, the resource
// paths, the timer wheel), so they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
