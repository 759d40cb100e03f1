// Each test starts the game as a process with its own temporary folders; one at a time keeps them cheap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
