// The shell keeps class-wide state and the engine one current world, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
