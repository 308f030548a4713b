// These tests start the game and the server as child processes and play a level in this process: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
