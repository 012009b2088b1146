using Xunit;

// The engine and the game keep process-wide state (the running core, singletons, global
// hand-over values), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
