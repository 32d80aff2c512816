// The game's client services keep static state: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
