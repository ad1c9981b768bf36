// One window at a time: the window library is process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
