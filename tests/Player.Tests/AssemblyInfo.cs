// The players share one X display, where a window that opens takes the focus and pauses the game in another:
// they run one at a time, while the project as a whole runs beside the other test projects.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
