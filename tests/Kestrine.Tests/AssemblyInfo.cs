// The engine's state (application folders, scenes, time, the console log) is process-wide, so the host's tests
// run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
