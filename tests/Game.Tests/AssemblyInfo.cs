// The game keeps per-level static state (the live registry, the global events, the current session):
// tests run one at a time, and each one's game is ended before the next starts.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Game.Tests.Support.FreshGameRun]
