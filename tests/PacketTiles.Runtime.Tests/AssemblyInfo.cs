// one world runs at a time (World.Current, singletons), so test classes run one after another
[assembly: CollectionBehavior(DisableTestParallelization = true)]
