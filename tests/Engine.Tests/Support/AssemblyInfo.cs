// The engine keeps one world per process (scenes, frame lists, clocks): tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
