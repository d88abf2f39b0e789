// Game components find each other through the latest engine and per-type singletons, which are
// process-wide: tests that build levels must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
