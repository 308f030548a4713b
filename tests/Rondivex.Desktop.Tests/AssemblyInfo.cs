// The runtime and the game keep class-level state (the current runtime, the single instances),
// so tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
