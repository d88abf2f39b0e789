// The framework's facades are process-wide; tests that start the framework must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
