// The game's singletons are process-wide: tests that boot the game run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
