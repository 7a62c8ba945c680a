// The game's services (network, device, log) are process-wide; the client tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
