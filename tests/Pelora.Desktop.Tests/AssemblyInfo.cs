// One window at a time: the host and SDL are process-wide.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
