// Scenes, the game's services and the log are process-wide: the test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
