// Some props announce their sounds through static events that tests count, so test classes that
// build levels run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
