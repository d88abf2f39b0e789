// The framework's facades are process-wide; tests that reset them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
