// The log and the game's class-level state are shared, so tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
