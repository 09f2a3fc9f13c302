using Xunit;

// Every scene and game session belongs to the test that made it: the test classes run side by side,
// except those of the process-wide collection below.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
