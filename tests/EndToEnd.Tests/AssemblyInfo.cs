// Each test starts player processes; running them one at a time keeps the timings of a slow machine honest.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
