// The game's services are process-wide singletons; tests that touch them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
