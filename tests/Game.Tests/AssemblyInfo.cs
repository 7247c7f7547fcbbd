// Test classes run side by side: each host has a runtime, log sinks and data folder of its own, and the current
// runtime follows each test's own flow.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
