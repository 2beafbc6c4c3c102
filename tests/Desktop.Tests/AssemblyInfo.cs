// Windowed tests each start an X server; one at a time keeps display numbers from racing.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
