// Components find their engine through Engine.Current (the latest engine made), so test classes
// that each make engines must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
