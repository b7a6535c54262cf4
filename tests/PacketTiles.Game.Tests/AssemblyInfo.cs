// a process has one current run and one running world, as the game has, so test classes run one after another
[assembly: CollectionBehavior(DisableTestParallelization = true)]
