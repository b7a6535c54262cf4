// the game's singletons and the running world are static, so test classes run one at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]
