// The engine keeps per-thread "current loop" state and static facades: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
