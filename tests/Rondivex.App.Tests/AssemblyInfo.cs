// These tests start the program as child processes; one at a time keeps their timing close to a player's machine.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
