// The engine keeps one current world and the application paths class-wide, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
