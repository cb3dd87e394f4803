// The game keeps per-level static state (the live registry, the global events, the current session):
// tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
