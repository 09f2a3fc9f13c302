using Xunit;

// The player state, the event center and the config tables are process-wide singletons.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
