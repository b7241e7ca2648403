// The game keeps its managers in static instances, as the scenes expect: one game at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
