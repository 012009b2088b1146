using Xunit;

// Each test runs its own game on its own engine core, so test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
