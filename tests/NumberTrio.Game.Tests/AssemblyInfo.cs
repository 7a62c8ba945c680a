// The game's services are process-wide singletons; tests that touch them must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
