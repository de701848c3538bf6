// The engine keeps one world per process and the Lua states are main-thread objects: no tests side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
