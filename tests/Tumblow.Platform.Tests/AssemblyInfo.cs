// The engine's services are process-wide: tests that install a host run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
